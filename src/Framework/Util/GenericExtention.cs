namespace Framework.Util;

public static class GenericExtention
{
    /// <summary>The full name of the static type <typeparamref name="T"/>, not of the value's runtime type.</summary>
    public static string GetTypeName<T>(this T obj) => typeof(T).FullName ?? typeof(T).Name;
}
