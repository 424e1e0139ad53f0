namespace Tumbrel.Engine;

/// <summary>
/// A single-line text entry. A click focuses it (the caret goes to the end); a press anywhere else, or
/// <see cref="Submit"/>, ends the edit and runs <see cref="OnEndEdit"/>. Typed or pasted text and keys reach the
/// focused field (<see cref="PointerRouter.FocusedInput"/>) through the world's <see cref="KeyRouter"/>: text is
/// inserted at the caret; Backspace, Delete, Left, Right, Home and End edit; Enter submits; Esc ends the edit;
/// every other key is taken by the field while it edits, so typing never reaches the game's shortcuts.
/// Line breaks and other control characters are dropped; <see cref="MaxLength"/> (0: no limit) cuts what
/// does not fit, never half a surrogate pair.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private string _text = "";
    private int _caret;
    private int _maxLength;

    public string Text
    {
        get => _text;
        set => Replace(Limit(Clean(value ?? ""), 0), _caret);
    }

    /// <summary>Caret index in <see cref="Text"/> (UTF-16 units), 0 .. length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Longest text in UTF-16 units; 0 means no limit. Lowering it cuts the current text.</summary>
    public int MaxLength
    {
        get => _maxLength;
        set
        {
            _maxLength = Math.Max(0, value);
            Replace(Limit(_text, 0), _caret);
        }
    }

    public bool IsFocused { get; private set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Label that shows the text (optional).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown instead of the label while the text is empty (optional).</summary>
    public Graphic? Placeholder { get; set; }

    public InputFieldEvent OnValueChanged { get; private set; } = new();

    /// <summary>Runs with the text when an edit ends (submit or focus lost).</summary>
    public InputFieldEvent OnEndEdit { get; private set; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable && CanvasGroup.AllowsInteraction(GameObject))
        {
            Focus();
        }
    }

    /// <summary>Starts editing with the caret at the end.</summary>
    public void Focus()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        GameObject.World.Pointer.SetFocus(this);
        IsFocused = true;
        _caret = _text.Length;
    }

    /// <summary>Inserts text at the caret, keeping only what fits.</summary>
    public void InsertText(string text)
    {
        var clean = Clean(text);
        if (clean.Length == 0)
        {
            return;
        }
        var fitted = Limit(clean, _text.Length);
        if (fitted.Length == 0)
        {
            return;
        }
        Replace(_text.Insert(_caret, fitted), _caret + fitted.Length);
    }

    /// <summary>Removes the character before the caret (a whole surrogate pair).</summary>
    public void Backspace()
    {
        if (_caret == 0)
        {
            return;
        }
        var n = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
        Replace(_text.Remove(_caret - n, n), _caret - n);
    }

    /// <summary>Removes the character after the caret (a whole surrogate pair).</summary>
    public void Delete()
    {
        if (_caret >= _text.Length)
        {
            return;
        }
        var n = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
        Replace(_text.Remove(_caret, n), _caret);
    }

    /// <summary>Moves the caret by characters, stepping over surrogate pairs whole.</summary>
    public void MoveCaret(int delta)
    {
        var step = Math.Sign(delta);
        for (var i = 0; i < Math.Abs(delta); i++)
        {
            var next = _caret + step;
            if (next < 0 || next > _text.Length)
            {
                break;
            }
            if (next > 0 && next < _text.Length && char.IsSurrogatePair(_text[next - 1], _text[next]))
            {
                next += step;
            }
            _caret = next;
        }
    }

    /// <summary>Ends the edit: the field loses focus and <see cref="OnEndEdit"/> runs.</summary>
    public void Submit() => EndEdit();

    /// <summary>Ends the edit without a submit key (a press elsewhere): same as <see cref="Submit"/>.</summary>
    public void Unfocus() => EndEdit();

    protected internal override void OnEnable() => RefreshLabel();

    protected internal override void OnDisable()
    {
        if (IsFocused)
        {
            EndEdit();
        }
    }

    protected internal override void OnCloned(Component template)
    {
        var t = (InputField)template;
        OnValueChanged = t.OnValueChanged.Copy();
        OnEndEdit = t.OnEndEdit.Copy();
        IsFocused = false;
    }

    internal void OnKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                Backspace();
                break;
            case Key.Delete:
                Delete();
                break;
            case Key.Left:
                MoveCaret(-1);
                break;
            case Key.Right:
                MoveCaret(1);
                break;
            case Key.Home:
                _caret = 0;
                break;
            case Key.End:
                _caret = _text.Length;
                break;
            case Key.Enter:
                Submit();
                break;
            case Key.Escape or Key.Back:
                Unfocus();
                break;
        }
    }

    private void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        GameObject.World.Pointer.ClearFocus(this);
        OnEndEdit.Invoke(_text);
    }

    private void Replace(string text, int caret)
    {
        var changed = text != _text;
        _text = text;
        _caret = Math.Clamp(caret, 0, _text.Length);
        RefreshLabel();
        if (changed)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void RefreshLabel()
    {
        if (TextComponent is { } label)
        {
            label.Content = _text;
        }
        if (Placeholder is { } placeholder)
        {
            placeholder.Enabled = _text.Length == 0;
        }
    }

    private static string Clean(string text)
    {
        foreach (var ch in text)
        {
            if (char.IsControl(ch))
            {
                return string.Concat(text.Where(c => !char.IsControl(c)));
            }
        }
        return text;
    }

    /// <summary>The longest head of <paramref name="text"/> that fits next to <paramref name="used"/> units.</summary>
    private string Limit(string text, int used)
    {
        if (_maxLength == 0 || used + text.Length <= _maxLength)
        {
            return text;
        }
        var room = Math.Max(0, _maxLength - used);
        if (room > 0 && char.IsHighSurrogate(text[room - 1]))
        {
            room--;
        }
        return text[..room];
    }
}
