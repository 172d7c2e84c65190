using Framework.Assets;

namespace Framework.UI.Core;

/// <summary>An owner with a resource loader of its own, through which the assets it shows are loaded and released.</summary>
public interface ICustomRes
{
    IRes GetRes();
}
