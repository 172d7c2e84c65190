namespace Engine.Rendering;

/// <summary>
/// A copy of the last frame a backend put on screen, so that a frame which would show exactly the same picture
/// (the same commands at the same window size, every texture at the same version) need not be drawn again.
/// </summary>
public sealed class PresentedFrame
{
    private readonly DrawList _commands = new();
    private int[] _textureVersions = new int[64];
    private FilterMode[] _textureFilters = new FilterMode[64];
    private int _width = -1;
    private int _height = -1;

    /// <summary>True when <paramref name="list"/> at this size would draw the recorded frame's picture again.</summary>
    public bool Shows(DrawList list, int width, int height)
    {
        if (width != _width || height != _height || list.ClearColor != _commands.ClearColor || list.Count != _commands.Count) return false;
        var now = list.Commands;
        var then = _commands.Commands;
        for (var i = 0; i < now.Length; i++)
        {
            ref readonly var a = ref now[i];
            ref readonly var b = ref then[i];
            if (!Same(a, b)) return false;
            if (a.Texture != null && (a.Texture.Version != _textureVersions[i] || a.Texture.Filter != _textureFilters[i])) return false;
        }
        return true;
    }

    /// <summary>Remembers <paramref name="list"/> as the frame now on screen.</summary>
    public void Record(DrawList list, int width, int height)
    {
        _width = width;
        _height = height;
        _commands.Clear();
        _commands.ClearColor = list.ClearColor;
        if (_textureVersions.Length < list.Count)
        {
            var size = Math.Max(list.Count, 2 * _textureVersions.Length);
            Array.Resize(ref _textureVersions, size);
            Array.Resize(ref _textureFilters, size);
        }
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            _commands.Add(commands[i]);
            _textureVersions[i] = commands[i].Texture?.Version ?? 0;
            _textureFilters[i] = commands[i].Texture?.Filter ?? default;
        }
    }

    /// <summary>Forgets the recorded frame, so the next one is drawn whatever it holds (the screen's pixels were lost).</summary>
    public void Forget() => _width = _height = -1;

    // Texts compare by value: a label that builds a new string each frame with the same characters shows the same picture.
    private static bool Same(in DrawCommand a, in DrawCommand b)
        => a.Kind == b.Kind && a.Destination == b.Destination && a.Color == b.Color && ReferenceEquals(a.Texture, b.Texture)
           && a.Source == b.Source && a.CornerRadius.Equals(b.CornerRadius) && a.Rotation.Equals(b.Rotation)
           && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && ReferenceEquals(a.Font, b.Font)
           && a.FontSize.Equals(b.FontSize) && a.Alignment == b.Alignment && a.Wrap == b.Wrap && a.LineSpacing.Equals(b.LineSpacing);
}
