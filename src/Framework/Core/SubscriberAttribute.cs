namespace Framework.Core;

/// <summary>Marks a method as a subscriber of the <see cref="Message"/> hub under one to three tags.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class SubscriberAttribute : Attribute
{
    public SubscriberAttribute(string tag) => Tags = new[] { tag };

    public SubscriberAttribute(string tag1, string tag2) => Tags = new[] { tag1, tag2 };

    public SubscriberAttribute(string tag1, string tag2, string tag3) => Tags = new[] { tag1, tag2, tag3 };

    public string[] Tags { get; }
}
