namespace Framework.Async;

/// <summary>A progress measured in amounts (for example bytes): how much is done out of how much in all.</summary>
public interface IMulProgress
{
    float Current { get; }

    float Total { get; }
}
