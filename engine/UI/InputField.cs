/*
 * Keeps a string and a caret index, edits them from the keyboard while focused, and mirrors them
 * into a text component, a placeholder and a caret image. Selection or a click starts an edit,
 * OnUpdateSelected handles its keys, and Enter, Escape, deselection or disabling ends it. Typed
 * text passes through Append and ReplaceText, while text set from code passes through SetText;
 * both check characters with Accepts. A change stores the text, clamps the caret, refreshes the
 * label and then raises the change event, so handlers see a consistent field.
 */
using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>
/// A one-line text entry. Selecting it starts editing: typed text from <see cref="Input.TypedText"/>
/// is inserted at the caret after the content type's check and within the character limit; Backspace
/// and Delete remove, the arrow keys, Home and End move the caret, Enter ends the edit and Escape
/// ends it restoring the text it had when the edit began. Password fields show one asterisk per character.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler
{
    public enum ContentType
    {
        Standard = 0,
        IntegerNumber = 2,
        DecimalNumber = 3,
        Alphanumeric = 4,
        Password = 7,
        Pin = 8,
    }

    public enum InputType
    {
        Standard = 0,
        Password = 2,
    }

    private string _text = "";
    private int _characterLimit;
    private ContentType _contentType;
    private InputType _inputType;
    private Text? _textComponent;
    private Graphic? _placeholder;
    private UIEvent<string> _onValueChanged = new();
    private UIEvent<string> _onEndEdit = new();
    [NonCloned] private bool _focused;
    /// <summary>
    /// An index in UTF-16 units, from 0 to the text's length. CaretRect slices the text with it, so
    /// code that shortens the text must clamp it before the label is refreshed.
    /// </summary>
    [NonCloned] private int _caret;
    [NonCloned] private string _textAtStart = "";
    [NonCloned] private Image? _caretImage;
    [NonCloned] private double _focusTime;

    public Text? TextComponent
    {
        get => _textComponent;
        set { _textComponent = value; UpdateLabel(); }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; UpdateLabel(); }
    }

    /// <summary>The text; a set keeps only the characters the content type allows, up to the limit.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            // A negative limit becomes 0, which lifts the limit. Text is filtered again when it is
            // longer than the new limit.
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text, true);
        }
    }

    public ContentType Content
    {
        get => _contentType;
        set
        {
            _contentType = value;
            // Set before SetText, whose label refresh reads it to choose between text and
            // asterisks. SetText then filters the present text by the new rules: "a1-2" becomes
            // "12" for IntegerNumber.
            _inputType = value is ContentType.Password or ContentType.Pin ? InputType.Password : InputType.Standard;
            SetText(_text, true);
        }
    }

    public InputType InputMode
    {
        get => _inputType;
        // Changes the display and leaves the stored text as it is. A later set of Content
        // overwrites this value.
        set { _inputType = value; UpdateLabel(); }
    }

    public char AsteriskChar { get; set; } = '*';

    public bool ReadOnly { get; set; }

    public float CaretBlinkRate { get; set; } = 0.85f;

    public int CaretWidth { get; set; } = 1;

    public Color CaretColor { get; set; } = new(50f / 255, 50f / 255, 50f / 255, 1);

    public UIEvent<string> OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new UIEvent<string>();
    }

    public UIEvent<string> OnEndEdit
    {
        get => _onEndEdit;
        set => _onEndEdit = value ?? new UIEvent<string>();
    }

    public bool IsFocused => _focused;

    public int CaretPosition
    {
        get => _caret;
        // The clamp lets the arrow keys pass caret - 1 or caret + 1 without checking the ends.
        set { _caret = Math.Clamp(value, 0, _text.Length); UpdateCaret(); }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // A field disabled during an edit still ends it and raises OnEndEdit.
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        if (_focused) DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Enter and Escape end the edit without touching the selection here, so a click can start
        // it again on a field that is still selected.
        if (!_focused) ActivateInputField();
    }

    /// <summary>Starts editing with the caret at the end.</summary>
    public void ActivateInputField()
    {
        // A call during an edit does nothing, which protects the text kept for Escape and the
        // caret's place.
        if (!IsActiveAndEnabled || !IsInteractable() || _focused) return;
        _focused = true;
        _textAtStart = _text;
        _caret = _text.Length;
        // The blink is timed from here, so the caret begins an edit visible.
        _focusTime = Time.UnscaledElapsed;
        UpdateCaret();
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before the event, so a handler that disables the field or calls this again
        // doesn't raise OnEndEdit a second time.
        _focused = false;
        UpdateCaret();
        _onEndEdit.Invoke(_text);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        if (Engine.Input.GetKeyDown(Key.Escape))
        {
            // Restoring comes first, so OnEndEdit receives the restored text. OnValueChanged is
            // raised too if the edit had changed it.
            SetText(_textAtStart, true);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        // Returning here means that text typed in the same frame as Enter is not inserted.
        if (Engine.Input.GetKeyDown(Key.Enter) || Engine.Input.GetKeyDown(Key.KeypadEnter))
        {
            DeactivateInputField();
            eventData.Use();
            return;
        }
        if (!ReadOnly)
        {
            if (Engine.Input.GetKeyDown(Key.Backspace) && _caret > 0)
            {
                var at = _caret - 1;
                // With the caret just after a surrogate pair, this steps back to its first half so
                // that both units go together.
                if (at > 0 && char.IsLowSurrogate(_text[at]) && char.IsHighSurrogate(_text[at - 1])) at--;
                // The caret moves before the text changes, as ReplaceText does no more than clamp
                // it. Backspace at 3 in "abcd" gives "abd" with the caret at 2; without this line
                // it would stay at 3.
                _caret = at;
                ReplaceText(_text.Remove(at, LengthAt(at)));
            }
            if (Engine.Input.GetKeyDown(Key.Delete) && _caret < _text.Length)
            {
                ReplaceText(_text.Remove(_caret, LengthAt(_caret)));
            }
            // Typed text goes in after the deletions and before the caret keys, so it lands where
            // the deletions left the caret.
            var typed = Engine.Input.TypedText;
            if (typed.Length > 0) Append(typed);
        }
        // Outside the ReadOnly check, so the caret can still be moved in a read-only field.
        if (Engine.Input.GetKeyDown(Key.Left)) CaretPosition = _caret - 1;
        if (Engine.Input.GetKeyDown(Key.Right)) CaretPosition = _caret + 1;
        if (Engine.Input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (Engine.Input.GetKeyDown(Key.End)) CaretPosition = _text.Length;
        eventData.Use();
    }

    /// <summary>
    /// The UTF-16 units of the character at <paramref name="i"/>: 2 for a surrogate pair, 1 otherwise, 0 for
    /// half a pair on its own. A pair is taken or refused whole, so the limit never splits one.
    /// </summary>
    private static int UnitLength(string s, int i)
    {
        var ch = s[i];
        if (char.IsHighSurrogate(ch)) return i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? 2 : 0;
        return char.IsLowSurrogate(ch) ? 0 : 1;
    }

    /// <summary>
    /// Counts half a pair on its own as 1, where UnitLength gives 0, so a deletion within the text
    /// removes at least one unit.
    /// </summary>
    private int LengthAt(int index) =>
        index + 1 < _text.Length && char.IsHighSurrogate(_text[index]) && char.IsLowSurrogate(_text[index + 1]) ? 2 : 1;

    /// <summary>Inserts typed characters at the caret, each checked against the content type and the limit.</summary>
    private void Append(string typed)
    {
        // Characters are checked against this working copy, including those just inserted: "1.2.3"
        // typed into an empty decimal field gives "1.23", as the second point is refused.
        var sb = new StringBuilder(_text);
        var caret = _caret;
        for (var i = 0; i < typed.Length; i++)
        {
            var ch = typed[i];
            var width = UnitLength(typed, i);
            // Width 0 must be skipped here, because i += width - 1 would step back and the loop
            // would stay on the same index.
            if (width == 0 || char.IsControl(ch)) continue;
            // The first character that doesn't fit ends the insertion, so later ones can't slip in
            // after a gap.
            if (_characterLimit > 0 && sb.Length + width > _characterLimit) break;
            if (Accepts(sb, caret, ch))
            {
                sb.Insert(caret, typed.AsSpan(i, width));
                caret += width;
            }
            i += width - 1;
        }
        // This may lie beyond the old text for a moment; ReplaceText stores the new text before it
        // clamps the caret or draws it.
        _caret = caret;
        ReplaceText(sb.ToString());
    }

    /// <summary>
    /// Takes the value without checking its content: Append has checked what it inserts, and the
    /// deletions just remove. An unchanged value moves the caret image but raises no event.
    /// </summary>
    private void ReplaceText(string value)
    {
        if (value == _text)
        {
            UpdateCaret();
            return;
        }
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        _onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Judges a character by the text so far and the index where it would go. For a surrogate pair
    /// ch is the first half, which the numeric and alphanumeric types refuse.
    /// </summary>
    private bool Accepts(StringBuilder text, int pos, char ch)
    {
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                // A digit may not go in front of a leading minus: typing 3 at the start of "-5"
                // would give "3-5".
                if (ch is >= '0' and <= '9') return !(pos == 0 && text.Length > 0 && text[0] == '-');
                return ch == '-' && pos == 0 && (text.Length == 0 || text[0] != '-');
            case ContentType.DecimalNumber:
                if (ch is >= '0' and <= '9') return !(pos == 0 && text.Length > 0 && text[0] == '-');
                if (ch == '.') return !text.ToString().Contains('.') && !(pos == 0 && text.Length > 0 && text[0] == '-');
                return ch == '-' && pos == 0 && (text.Length == 0 || text[0] != '-');
            case ContentType.Alphanumeric:
                return ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9';
            case ContentType.Pin:
                return ch is >= '0' and <= '9';
            default:
                return true;
        }
    }

    /// <summary>
    /// Builds the text anew as if each character were added at the end, with null taken as empty.
    /// With IntegerNumber and a limit of 4, "-1-2.5" becomes "-125".
    /// </summary>
    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        var sb = new StringBuilder(value.Length);
        for (var i = 0; i < value.Length; i++)
        {
            var ch = value[i];
            var width = UnitLength(value, i);
            if (width == 0 || ch == '\n' || ch == '\r') continue;
            if (_characterLimit > 0 && sb.Length + width > _characterLimit) break;
            if (Accepts(sb, sb.Length, ch)) sb.Append(value, i, width);
            i += width - 1;
        }
        var filtered = sb.ToString();
        if (filtered == _text)
        {
            // The label is refreshed even for equal text, since a change of Content can alter the
            // display without altering the text.
            UpdateLabel();
            return;
        }
        _text = filtered;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        if (sendCallback) _onValueChanged.Invoke(_text);
    }

    /// <summary>What the text component shows: the text, or asterisks for a password.</summary>
    public string DisplayText => _inputType == InputType.Password ? new string(AsteriskChar, CountChars(_text)) : _text;

    /// <summary>
    /// Counts a surrogate pair as one, so a letter, a pair and a letter are 4 units but 3
    /// asterisks.
    /// </summary>
    private static int CountChars(string s)
    {
        var n = 0;
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            n++;
        }
        return n;
    }

    private void UpdateLabel()
    {
        if (_textComponent is { IsDestroyed: false }) _textComponent.Value = DisplayText;
        if (_placeholder is { IsDestroyed: false }) _placeholder.Enabled = _text.Length == 0;
        // Comes after the label is set, because the caret's place is read from the text
        // component's layout.
        UpdateCaret();
    }

    protected internal override void Update()
    {
        base.Update();
        if (_caretImage is null) return;
        // A cycle lasts 1 / CaretBlinkRate with the caret shown in its first half: 0.85 gives
        // about 1.18, of which 0.59 is visible. A rate of 0 or less keeps it steady.
        var blinkOn = CaretBlinkRate <= 0 || ((Time.UnscaledElapsed - _focusTime) * CaretBlinkRate * 2 % 2) < 1;
        _caretImage.Enabled = _focused && blinkOn;
    }

    /// <summary>The caret's place in the text component's local space: x at the caret, from the line's bottom to its top.</summary>
    public Rect CaretRect()
    {
        if (_textComponent is null) return default;
        var layout = _textComponent.Layout;
        // The layout holds asterisks for a password, so the caret index is turned from UTF-16
        // units into a count of characters.
        var display = _inputType == InputType.Password ? CountChars(_text[.._caret]) : _caret;
        var metrics = FontBackend.Current.GetMetrics(_textComponent.Font, Math.Max(1, layout.FontSizeUsed));
        float x, baseline;
        var chars = layout.Characters;
        if (chars.Count == 0)
        {
            var r = _textComponent.RectTransform.Rect;
            // Without characters to stand beside, the caret takes its place from the alignment,
            // three columns to a row: 5 is column 2, row 1, so right and middle.
            var column = (int)_textComponent.Alignment % 3;
            x = column == 0 ? r.xMin : column == 1 ? r.center.X : r.xMax;
            var row = (int)_textComponent.Alignment / 3;
            var top = row == 0 ? r.yMax : row == 1 ? r.center.Y + metrics.LineHeight / 2 : r.yMin + metrics.LineHeight;
            baseline = top - metrics.Ascent;
        }
        else
        {
            // the caret stands after the character before it, or before the first one
            var index = Math.Clamp(display, 0, chars.Count);
            var ch = index == 0 ? chars[0] : chars[index - 1];
            x = index == 0 ? ch.PenX : ch.PenX + ch.Advance;
            baseline = ch.Baseline;
        }
        // Y points up and the descent is a positive length. A baseline at 20 with ascent 12 and
        // descent 4 gives a bottom of 16 and a height of 16.
        return new Rect(x, baseline - metrics.Descent, CaretWidth, metrics.Ascent + metrics.Descent);
    }

    private void UpdateCaret()
    {
        if (_textComponent is null || _textComponent.IsDestroyed) return;
        if (_caretImage is null || _caretImage.IsDestroyed)
        {
            // The caret image is made at the first edit, so a field that is never edited has none.
            if (!_focused) return;
            var rt = RectTransform.Create("Caret", _textComponent.Transform);
            _caretImage = rt.Object.AddComponent<Image>();
            // Keeps the caret from catching pointer events meant for what lies under it.
            _caretImage.RaycastTarget = false;
        }
        _caretImage.Color = CaretColor;
        var caretRect = _caretImage.RectTransform;
        var textRect = _textComponent.RectTransform;
        // CaretRect measures from the text's pivot, the origin of its local space. Anchoring
        // there, with the caret's own pivot at its lower left, lets the rectangle be used
        // unchanged as size and position.
        caretRect.AnchorMin = caretRect.AnchorMax = textRect.Pivot;
        caretRect.Pivot = Vector2.Zero;
        var r = CaretRect();
        caretRect.SizeDelta = r.size;
        caretRect.AnchoredPosition = r.position;
        _caretImage.Enabled = _focused;
    }
}
