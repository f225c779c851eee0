namespace TeenPatti.Engine;

/// <summary>
/// A one-line text field. Typed text and editing keys reach it while it has the input focus; Enter raises
/// <see cref="Submitted"/>. A masked field holds its text as typed but is drawn as dots.
/// </summary>
public sealed class TextInput : Component
{
    private List<Action<string>> _submitted = new();
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
    }

    public bool Masked { get; set; }
    public string Placeholder { get; set; } = "";
    public int CharacterLimit { get; set; } = 64;
    public float FontSize { get; set; } = 26;
    public Rgba TextColor { get; set; } = Rgba.Black;
    public bool Interactable { get; set; } = true;

    /// <summary>True while it holds the input focus.</summary>
    public bool Focused { get; internal set; }

    /// <summary>What is drawn: the text, or as many dots when masked.</summary>
    public string DisplayText => Masked ? new string('•', _text.Length) : _text;

    public void OnSubmit(Action<string> handler) => _submitted.Add(handler);

    internal void Submit()
    {
        foreach (var h in _submitted.ToArray()) h(_text);
    }

    internal void Type(string typed)
    {
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && _text.Length >= CharacterLimit) break;
            _text += ch;
        }
    }

    internal void Backspace()
    {
        if (_text.Length == 0) return;
        var cut = _text.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(_text[cut]) && char.IsHighSurrogate(_text[cut - 1])) cut--;
        _text = _text[..cut];
    }

    protected override void OnHidden()
    {
        if (Focused) Engine.Input.Focus(null);
    }
}
