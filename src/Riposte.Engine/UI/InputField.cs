/*
 * Holds the state of a single-line editor: the text, a caret with a selection anchor, and the
 * focus flag that lets input through. Selection or a press starts an edit through Focus; while it
 * lasts, Update reads the keyboard each frame and sends typed characters to Insert and editing
 * keys to EditKey. Both end in Replace, whereas text assigned from code goes through SetText, and
 * the two paths meet in ShowText, which pushes the text to the display component. EndEdit closes
 * the edit and raises OnEndEdit. Caret and anchor are kept between 0 and the text length, since
 * the string slicing here relies on that.
 */
using System.Globalization;
using System.Text;
using Riposte.Engine.Core;
using Riposte.Engine.Input;

namespace Riposte.Engine.UI;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A one-line text box. A press focuses it and places the caret; typed characters come from the world's text input,
/// editing keys from the keyboard. Enter submits, focus loss ends the edit (<see cref="OnEndEdit"/>), Escape restores
/// the text it had when focused.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IDragHandler, IBeginDragHandler
{
    /// <summary>
    /// In seconds: a held key acts on the press, again after 0.45 s, then about 25 times a second.
    /// </summary>
    const float RepeatDelay = 0.45f, RepeatInterval = 0.04f;

    string text = "";
    Text? textComponent;
    RectTransform? viewport;
    /// <summary>
    /// Scratch buffer shared by Filter and Insert. Both clear it before use, so nothing may be kept
    /// in it between calls.
    /// </summary>
    [NonSerialized] readonly StringBuilder edit = new();
    [NonSerialized] bool focused;
    [NonSerialized] string original = "";
    /// <summary>
    /// One key repeats at a time: pressing another editing key takes the repeat over from the one
    /// still held.
    /// </summary>
    [NonSerialized] Key repeatKey;
    [NonSerialized] float repeatTimer;
    [NonSerialized] float caretBlinkStart;
    /// <summary>
    /// The sideways shift now applied to the text component, and the X position it had before any
    /// shift.
    /// </summary>
    [NonSerialized] float scroll, scrollBase;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when editing ends: Enter, or the focus moving elsewhere.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised on Enter (before <see cref="OnEndEdit"/>).</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>
    /// Applied when text is next set or typed; changing it does not re-check the text already
    /// there.
    /// </summary>
    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>0 = unlimited.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shows the text (rich text is switched off on it).</summary>
    public Text? TextComponent
    {
        get => textComponent;
        // The old component is released before the new one is claimed, so a replaced component no
        // longer names this field as its caret owner.
        set
        {
            if (textComponent is not null) textComponent.caretOwner = null;
            textComponent = value;
            if (value is not null) { value.RichText = false; value.caretOwner = this; }
            ShowText();
        }
    }

    /// <summary>The area the text shows in; it clips the text (a <see cref="RectMask2D"/> is added when missing).</summary>
    public RectTransform? TextViewport
    {
        get => viewport;
        // With null, KeepCaretVisible measures against the parent rectangle of the text component
        // instead.
        set
        {
            viewport = value;
            if (value is not null && value.GetComponent<RectMask2D>() is null) value.GameObject.AddComponent<RectMask2D>();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public Rendering.Color CaretColor { get; set; } = new(1, 1, 1, 1);
    public Rendering.Color SelectionColor { get; set; } = new(0.66f, 0.8f, 1f, 0.45f);

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool IsFocused => focused;

    /// <summary>Caret index in UTF-16 units of <see cref="Text"/>.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>The other end of the selection (equal to the caret when nothing is selected).</summary>
    public int SelectionAnchor { get; private set; }

    public bool HasSelection => CaretPosition != SelectionAnchor;

    /// <summary>Real time at which the caret blink cycle restarted (the renderer blinks from it).</summary>
    public float CaretBlinkStart => caretBlinkStart;

    private protected override bool ShowsSelected => true;

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (ContentType != InputContentType.Standard || CharacterLimit > 0) value = Filter(value);
        // Equal text raises no event, but the display is still refreshed.
        if (value == text) { ShowText(); return; }
        text = value;
        // Both ends are pulled inside the new text before the event, so handlers see valid
        // indices: with the caret at 8, setting "abc" moves it to 3.
        CaretPosition = Math.Min(CaretPosition, text.Length);
        SelectionAnchor = Math.Min(SelectionAnchor, text.Length);
        ShowText();
        if (notify) OnValueChanged.Invoke(text);
    }

    /// <summary>
    /// Tests each character against what has been kept so far, dropping the refused ones instead of
    /// rejecting the whole string. As an integer "-4-5" becomes "-45"; as a decimal "1.2.3" becomes
    /// "1.23".
    /// </summary>
    string Filter(string value)
    {
        edit.Clear();
        for (int i = 0; i < value.Length; i++)
            if (Accepts(value[i], edit, edit.Length)) edit.Append(value[i]);
        return edit.ToString();
    }

    void ShowText()
    {
        if (textComponent is not null && textComponent.Alive()) textComponent.Value = text;
        if (Placeholder is not null && Placeholder.Alive()) Placeholder.Enabled = text.Length == 0;
    }

    /// <summary>Whether a character may be inserted at <paramref name="at"/> of <paramref name="current"/>.</summary>
    bool Accepts(char c, StringBuilder current, int at)
    {
        if (CharacterLimit > 0 && current.Length >= CharacterLimit) return false;
        if (char.IsControl(c)) return false;
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                // A digit may not go in front of a leading minus: with "-5" and the caret at 0,
                // typing 3 would give "3-5".
                if (c >= '0' && c <= '9') return !(at == 0 && current.Length > 0 && current[0] == '-');
                return c == '-' && at == 0 && (current.Length == 0 || current[0] != '-');
            case InputContentType.DecimalNumber:
                if (c >= '0' && c <= '9') return !(at == 0 && current.Length > 0 && current[0] == '-');
                if (c == '-') return at == 0 && (current.Length == 0 || current[0] != '-');
                if (c == '.' || c == ',')
                {
                    for (int i = 0; i < current.Length; i++) if (current[i] == '.') return false;
                    return true;
                }
                return false;
            default:
                return true;
        }
    }

    /// <summary>Focuses the field with the caret at the end.</summary>
    public void ActivateInputField()
    {
        Select();
        // Select may already have focused the field through OnSelect. The caret is set afterwards,
        // so it ends up last in either case.
        if (!focused) Focus();
        CaretPosition = SelectionAnchor = text.Length;
    }

    /// <summary>Ends the edit and gives up keyboard focus.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        EventSystem? es = UiSystem.Of(World).EventSystem;
        // Clearing the selection can reach EndEdit through OnDeselect. The call below covers the
        // case where another object is selected, and returns at once if the edit is already over.
        if (es is not null && es.CurrentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
        EndEdit();
    }

    void Focus()
    {
        focused = true;
        original = text;
        RestartBlink();
    }

    void EndEdit()
    {
        if (!focused) return;
        // Cleared before the event is raised, so a handler that deactivates the field again does
        // not cause a second OnEndEdit.
        focused = false;
        SetScroll(0);
        SelectionAnchor = CaretPosition;
        OnEndEdit.Invoke(text);
    }

    void RestartBlink() => caretBlinkStart = owner is null ? 0f : World.Time.Realtime;

    public override void OnSelect(PointerEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable() && !focused) Focus();
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        base.OnDeselect(eventData);
        EndEdit();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        if (!focused) Focus();
        // Anchor and caret start together at the press, after any focusing by the base call; a
        // drag then moves the caret alone.
        CaretPosition = SelectionAnchor = IndexAt(eventData);
        RestartBlink();
    }

    /// <summary>
    /// The press has already focused the field and placed the caret, so a click has nothing to add.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!focused) return;
        // The anchor stays where the press put it: pressing at 2 and dragging to 6 selects 2 to 6,
        // dragging to 0 selects 0 to 2.
        CaretPosition = IndexAt(eventData);
        RestartBlink();
    }

    int IndexAt(PointerEventData e)
    {
        if (textComponent is null || !textComponent.Alive()) return text.Length;
        RectTransform rt = textComponent.RectTransform;
        if (!rt.ScreenPointToLocalPointInRectangle(e.Position, out System.Numerics.Vector2 local)) return text.Length;
        Rect r = rt.Rect;
        TextLayout l = textComponent.GetLayout();
        // The layout counts from the top-left corner with y down, while the local point has y up.
        // With XMin -50 and YMax 10, the point (-20, 4) becomes (30, 6).
        return Math.Clamp(l.IndexAt(local.X - r.XMin, r.YMax - local.Y), 0, text.Length);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        InputDevices input = World.Input;
        bool shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        bool ctrl = input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl);

        // Enter and Escape return early, so characters typed in the same frame are not inserted.
        if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.KeypadEnter))
        {
            OnSubmit.Invoke(text);
            DeactivateInputField();
            return;
        }
        if (input.IsKeyPressed(Key.Escape))
        {
            // Restored before the edit ends, so OnEndEdit carries the old text; OnValueChanged
            // fires first if the text differed.
            SetText(original, notify: true);
            DeactivateInputField();
            return;
        }
        if (ctrl && input.IsKeyPressed(Key.A)) { SelectionAnchor = 0; CaretPosition = text.Length; }

        IReadOnlyList<int> typed = input.TextInput;
        // These are whole code points, not UTF-16 units. They come after Ctrl+A, so a character
        // typed in that frame replaces the full selection.
        for (int i = 0; i < typed.Count; i++) Insert(typed[i]);

        EditKey(input, Key.Backspace, shift, ctrl);
        EditKey(input, Key.Delete, shift, ctrl);
        EditKey(input, Key.Left, shift, ctrl);
        EditKey(input, Key.Right, shift, ctrl);
        if (input.IsKeyPressed(Key.Home)) { CaretPosition = 0; if (!shift) SelectionAnchor = 0; RestartBlink(); }
        if (input.IsKeyPressed(Key.End)) { CaretPosition = text.Length; if (!shift) SelectionAnchor = text.Length; RestartBlink(); }
        // Runs last because it needs the caret as this frame's typing and keys left it.
        KeepCaretVisible();
    }

    /// <summary>Slides a text longer than its viewport sideways so the caret stays in view.</summary>
    void KeepCaretVisible()
    {
        if (textComponent is null || !textComponent.Alive()) return;
        RectTransform trt = textComponent.RectTransform;
        RectTransform? view = viewport ?? trt.ParentRect;
        if (view is null) return;
        float width = view.Rect.Width;
        TextLayout l = textComponent.GetLayout();
        l.CaretPosition(CaretPosition, out float x, out _);
        float next = scroll;
        // Two units are kept free at the right edge, and a caret already in view causes no
        // movement. With width 100 and the caret at x 150, the shift becomes -52; moving the caret
        // back to x 30 would put it at -22, so the shift becomes -30. Text that fits returns to 0.
        if (l.Width <= width - 2) next = 0;
        else if (x + next > width - 2) next = width - 2 - x;
        else if (x + next < 0) next = -x;
        SetScroll(next);
    }

    void SetScroll(float value)
    {
        if (textComponent is null || !textComponent.Alive() || value == scroll) return;
        RectTransform trt = textComponent.RectTransform;
        // The resting position is read only when leaving 0. Reading it while shifted would add the
        // shift to itself, and the text would not return to its place.
        if (scroll == 0) scrollBase = trt.AnchoredPosition.X;
        scroll = value;
        trt.AnchoredPosition = new System.Numerics.Vector2(scrollBase + scroll, trt.AnchoredPosition.Y);
    }

    void EditKey(InputDevices input, Key key, bool shift, bool ctrl)
    {
        bool fire = input.IsKeyPressed(key);
        if (fire) { repeatKey = key; repeatTimer = RepeatDelay; }
        else if (repeatKey == key && input.IsKeyDown(key))
        {
            repeatTimer -= World.Time.UnscaledDeltaTime;
            // Adding the interval instead of resetting the timer keeps the overshoot: 0.01 s left
            // and a 0.016 s frame fire the key and leave 0.034 s. A key acts at most once per
            // call, however long the frame.
            if (repeatTimer <= 0) { fire = true; repeatTimer += RepeatInterval; }
        }
        if (!fire) return;
        switch (key)
        {
            case Key.Backspace:
                if (HasSelection) DeleteSelection();
                else if (CaretPosition > 0)
                {
                    // A surrogate pair is removed as two units, since deleting one would leave
                    // half a character in the string.
                    int from = CaretPosition - (CaretPosition >= 2 && char.IsSurrogatePair(text[CaretPosition - 2], text[CaretPosition - 1]) ? 2 : 1);
                    Replace(from, CaretPosition, "");
                }
                break;
            case Key.Delete:
                if (HasSelection) DeleteSelection();
                else if (CaretPosition < text.Length)
                {
                    int to = CaretPosition + (CaretPosition + 1 < text.Length && char.IsSurrogatePair(text[CaretPosition], text[CaretPosition + 1]) ? 2 : 1);
                    Replace(CaretPosition, to, "");
                }
                break;
            case Key.Left:
                // Without Shift a selection collapses to its left end, even with Ctrl held: 2 to 6
                // leaves the caret at 2. With Shift the anchor stays and the selection changes
                // size.
                if (HasSelection && !shift) CaretPosition = Math.Min(CaretPosition, SelectionAnchor);
                else CaretPosition = ctrl ? 0 : Math.Max(0, CaretPosition - 1);
                if (!shift) SelectionAnchor = CaretPosition;
                break;
            case Key.Right:
                // Mirrors Left: a selection collapses to its right end, and Ctrl otherwise jumps
                // to the end of the text, not by word.
                if (HasSelection && !shift) CaretPosition = Math.Max(CaretPosition, SelectionAnchor);
                else CaretPosition = ctrl ? text.Length : Math.Min(text.Length, CaretPosition + 1);
                if (!shift) SelectionAnchor = CaretPosition;
                break;
        }
        RestartBlink();
    }

    void Insert(int codepoint)
    {
        // Control codes are dropped here, so the characters of keys such as Backspace do not enter
        // the text. Surrogates and values above 0x10FFFF must go too, as ConvertFromUtf32 throws
        // on them.
        if (codepoint is < 0x20 or 0x7F || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return;
        string s = codepoint <= 0xFFFF ? ((char)codepoint).ToString() : char.ConvertFromUtf32(codepoint);
        int from = Math.Min(CaretPosition, SelectionAnchor), to = Math.Max(CaretPosition, SelectionAnchor);
        edit.Clear();
        // The rules are judged on the text without the selection, which is about to be replaced.
        // With a limit of 5 and "ell" selected in "hello", the buffer is "ho", so a character
        // still fits.
        edit.Append(text, 0, from).Append(text, to, text.Length - to);
        for (int i = 0; i < s.Length; i++)
            if (!Accepts(s[i], edit, from + i)) return;
        Replace(from, to, s);
    }

    void DeleteSelection()
    {
        int from = Math.Min(CaretPosition, SelectionAnchor), to = Math.Max(CaretPosition, SelectionAnchor);
        Replace(from, to, "");
    }

    /// <summary>
    /// Expects 0 &lt;= from &lt;= to &lt;= text length and does no filtering; Insert checks its
    /// characters first. Replacing 1 to 4 of "hello" with "X" gives "hXo" and the caret at 2. Text
    /// and caret are both updated before the event, so a handler may read them or assign Text.
    /// </summary>
    void Replace(int from, int to, string with)
    {
        string next = string.Concat(text.AsSpan(0, from), with, text.AsSpan(to));
        CaretPosition = SelectionAnchor = from + with.Length;
        text = next;
        ShowText();
        OnValueChanged.Invoke(text);
        RestartBlink();
    }

    /// <summary>The text as a number (invariant culture, ',' read as '.'); false when it is not one.</summary>
    public bool TryGetNumber(out double value) =>
        double.TryParse(text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Ends the edit with its event, so a disabled field does not stay focused.
        if (focused) DeactivateInputField();
    }

    protected internal override void Awake()
    {
        base.Awake();
        // Repeats what the TextComponent setter does, for a component stored in the field without
        // going through it.
        if (textComponent is not null) { textComponent.RichText = false; textComponent.caretOwner = this; }
        ShowText();
    }
}
