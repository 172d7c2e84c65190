/*
 * Tests by reference, so an overloaded == on T is not consulted.
 */
namespace Framework.Util;

public static class ClassExtention
{
    public static bool IsNull<T>(this T? obj) where T : class => obj == null;

    public static bool IsNotNull<T>(this T? obj) where T : class => obj != null;
}
