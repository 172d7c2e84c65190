namespace Framework.UI.Core;

/// <summary>The data a view shows, held in observables.</summary>
public class ViewModel
{
    /// <summary>Called when the view showing this view model is disposed.</summary>
    public virtual void OnViewDestroy()
    {
    }
}
