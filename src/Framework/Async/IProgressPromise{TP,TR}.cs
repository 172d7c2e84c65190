namespace Framework.Async;

/// <summary>The producer side of a progress result with a value of type <typeparamref name="TR"/>.</summary>
public interface IProgressPromise<TP, TR> : IProgressPromise<TP>, IPromise, IPromise<TR>
{
}
