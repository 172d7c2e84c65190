namespace Framework.UI.Binding.Binds;

/// <summary>The direction of a field binding.</summary>
public enum BindType
{
    /// <summary>From the observable to the control.</summary>
    OnWay = 0,

    /// <summary>From the control to the observable.</summary>
    Revert = 1,
}
