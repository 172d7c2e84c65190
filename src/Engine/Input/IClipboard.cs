namespace Engine.Input;

/// <summary>The platform's text clipboard, which text fields paste from.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
