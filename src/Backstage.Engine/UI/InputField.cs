using System.Globalization;

namespace Backstage.Engine;

/// <summary>
/// A text box. A click gives it the focus; text then arrives through the window's text input
/// (so an input method's committed text works), Backspace deletes, Enter submits (single line),
/// a press elsewhere ends the edit. The Korean/English key or Right Alt switches on the built-in
/// two-set Hangul keyboard, which turns Latin letters into syllables for players without a Korean
/// input method; the syllable being composed is shown at the caret.
/// The text is shown as typed: tags in it are never applied.
/// The character limit, the caret and Backspace go by what a player sees as one character (a text
/// element: an emoji of two UTF-16 halves, a letter with its accent), so text is never cut inside one.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IDeselectHandler
{
    public enum LineType { SingleLine, MultiLineNewline }

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>Most characters (text elements) the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public LineType lineType = LineType.SingleLine;
    public bool readOnly;
    public Color caretColor = new(0.1f, 0.1f, 0.1f, 1f);
    public float caretBlinkRate = 0.85f;

    /// <summary>The built-in Korean keyboard is on (shared by every field, like a system input mode).</summary>
    public static bool hangulMode;

    // a fresh engine starts with the Latin keyboard, as the game does
    internal static void Reset() => hangulMode = false;

    private string _text = "";
    private int _caret;
    // the first half of a character typed as two UTF-16 halves, waiting for its second half
    private char _pendingHigh;
    private bool _focused;
    private float _focusTime;
    private float _backspaceHeld;
    private readonly HangulComposer _composer = new();
    private Image? _caretImage;

    private UIEvent<string> _onValueChanged = new(), _onEndEdit = new(), _onSubmit = new();
    public InputField() { _onValueChanged._owner = this; _onEndEdit._owner = this; _onSubmit._owner = this; }
    public UIEvent<string> onValueChanged { get => UIEventBase.Owned(ref _onValueChanged, this); set => _onValueChanged = value ?? new UIEvent<string>(); }
    public UIEvent<string> onEndEdit { get => UIEventBase.Owned(ref _onEndEdit, this); set => _onEndEdit = value ?? new UIEvent<string>(); }
    public UIEvent<string> onSubmit { get => UIEventBase.Owned(ref _onSubmit, this); set => _onSubmit = value ?? new UIEvent<string>(); }

    /// <summary>The text entered (without a syllable still being composed). Setting it reports the change.</summary>
    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (characterLimit > 0) value = Cut(value, characterLimit);
            _composer.Reset();
            if (_text == value) { Refresh(); return; }
            _text = value;
            _caret = _text.Length;
            Refresh();
            onValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        value ??= "";
        if (characterLimit > 0) value = Cut(value, characterLimit);
        _composer.Reset();
        _text = value; _caret = _text.Length;
        Refresh();
    }

    public bool isFocused => _focused;
    public int caretPosition { get => _caret; set { _caret = Boundary(_text, value); Refresh(); } }
    /// <summary>The syllable the Korean keyboard is composing, shown at the caret.</summary>
    public string composition => _composer.Composing;

    protected internal override void Awake()
    {
        base.Awake();
        textComponent ??= GetComponentInChildren<Text>(true);
        if (textComponent != null) textComponent.supportRichText = false;
    }

    protected internal override void Start() => Refresh();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (readOnly || _focused) return;
        _focused = true;
        _focusTime = Time.unscaledTime;
        _caret = _text.Length;
        EventSystem.SetSelectedGameObject(gameObject);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        CommitComposition();
        _focused = false;
        if (EventSystem.currentSelectedGameObject == gameObject) EventSystem.SetSelectedGameObject(null);
        Refresh();
        onEndEdit.Invoke(_text);
    }

    public void OnDeselect() => DeactivateInputField();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_focused) DeactivateInputField();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!_focused) { UpdateCaret(); return; }
        if (!IsInteractable()) { DeactivateInputField(); return; }
        string textBefore = _text, composingBefore = _composer.Composing;
        int caretBefore = _caret;

        if (Input.GetKeyDown(KeyCode.HangulToggle) || Input.GetKeyDown(KeyCode.RightAlt))
        {
            CommitComposition();
            hangulMode = !hangulMode;
        }

        bool back = Input.GetKeyDown(KeyCode.Backspace);
        if (Input.GetKey(KeyCode.Backspace))
        {
            // held down: repeats after a short pause
            _backspaceHeld += Time.unscaledDeltaTime;
            if (_backspaceHeld > 0.5f) { back = true; _backspaceHeld -= 0.05f; }
        }
        else _backspaceHeld = 0;
        if (back) Backspace();

        if (Input.GetKeyDown(KeyCode.LeftArrow)) { CommitComposition(); _caret = PreviousBoundary(_text, _caret); }
        if (Input.GetKeyDown(KeyCode.RightArrow)) { CommitComposition(); _caret = NextBoundary(_text, _caret); }
        if (Input.GetKeyDown(KeyCode.Home)) { CommitComposition(); _caret = 0; }
        if (Input.GetKeyDown(KeyCode.End)) { CommitComposition(); _caret = _text.Length; }

        string typed = Input.inputString;
        foreach (char c in typed) TypeChar(c);

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (lineType == LineType.SingleLine)
            {
                CommitComposition();
                onSubmit.Invoke(_text);
                DeactivateInputField();
                return;
            }
            CommitComposition();
            Insert("\n");
        }
        // a frame with nothing typed only blinks the caret (no new display text every frame)
        if (!ReferenceEquals(textBefore, _text) || caretBefore != _caret || !ReferenceEquals(composingBefore, _composer.Composing)) Refresh();
        else UpdateCaret();
    }

    private void TypeChar(char c)
    {
        // control characters (backspace, enter, tab) come as keys, not as text
        if (char.IsControl(c)) return;
        // a character beyond the basic plane (an emoji) arrives in two halves: only a whole one is typed
        if (char.IsHighSurrogate(c)) { _pendingHigh = c; return; }
        if (char.IsLowSurrogate(c))
        {
            if (_pendingHigh == 0) return;
            string pair = new(new[] { _pendingHigh, c });
            _pendingHigh = (char)0;
            CommitComposition();
            Insert(pair);
            return;
        }
        _pendingHigh = (char)0;
        if (hangulMode && HangulComposer.IsKey(c))
        {
            string before = _composer.Composing;
            string done = _composer.Type(c);
            if (done.Length > 0) Insert(done);
            // no room for a new syllable: it is not started
            if (characterLimit > 0 && Count(_text) + Count(_composer.Composing) > characterLimit) _composer.Reset();
            if (before != _composer.Composing || done.Length > 0) Refresh();
            return;
        }
        CommitComposition();
        Insert(c.ToString());
    }

    private void Insert(string s)
    {
        if (s.Length == 0) return;
        _caret = Boundary(_text, _caret);
        if (characterLimit > 0)
        {
            int room = characterLimit - Count(_text);
            if (room <= 0) return;
            s = Cut(s, room);
            // what is typed may join the characters around it; it never takes the text past the limit
            while (s.Length > 0 && Count(_text.Insert(_caret, s)) > characterLimit) s = Cut(s, Count(s) - 1);
            if (s.Length == 0) return;
        }
        _text = _text.Insert(_caret, s);
        _caret += s.Length;
        onValueChanged.Invoke(_text);
    }

    private void Backspace()
    {
        if (_composer.Backspace()) { Refresh(); return; }
        if (_caret <= 0 || _text.Length == 0) return;
        int start = PreviousBoundary(_text, _caret);
        _text = _text.Remove(start, _caret - start);
        _caret = start;
        onValueChanged.Invoke(_text);
        Refresh();
    }

    private void CommitComposition()
    {
        string s = _composer.Commit();
        if (s.Length > 0) Insert(s);
    }

    // ---- text elements: what a player sees as one character ----

    /// <summary>The number of text elements of a text.</summary>
    public static int Count(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i += StringInfo.GetNextTextElementLength(s, i)) n++;
        return n;
    }

    /// <summary>The first <paramref name="max"/> text elements of a text (none for 0 or less, all when it holds fewer).</summary>
    public static string Cut(string s, int max)
    {
        if (max <= 0) return "";
        if (s.Length <= max) return s;
        int i = 0;
        for (int n = 0; n < max && i < s.Length; n++) i += StringInfo.GetNextTextElementLength(s, i);
        return i >= s.Length ? s : s[..i];
    }

    /// <summary>The last text-element boundary at or before <paramref name="index"/>.</summary>
    private static int Boundary(string s, int index)
    {
        index = Math.Clamp(index, 0, s.Length);
        int i = 0;
        while (i < s.Length)
        {
            int next = i + StringInfo.GetNextTextElementLength(s, i);
            if (next > index) break;
            i = next;
        }
        return i;
    }

    private static int PreviousBoundary(string s, int index)
    {
        index = Boundary(s, index);
        return index == 0 ? 0 : Boundary(s, index - 1);
    }

    private static int NextBoundary(string s, int index)
    {
        index = Boundary(s, index);
        return index >= s.Length ? s.Length : index + StringInfo.GetNextTextElementLength(s, index);
    }

    /// <summary>The text as shown: the entered text with the syllable being composed at the caret.</summary>
    public string displayText
    {
        get
        {
            int c = Math.Clamp(_caret, 0, _text.Length);
            string comp = _composer.Composing;
            return comp.Length == 0 ? _text : _text.Insert(c, comp);
        }
    }

    private void Refresh()
    {
        if (textComponent != null)
        {
            textComponent.supportRichText = false;
            textComponent.text = displayText;
        }
        if (placeholder != null)
        {
            bool show = _text.Length == 0 && !_composer.IsComposing;
            if (placeholder.gameObject.activeSelf != show) placeholder.gameObject.SetActive(show);
        }
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (textComponent == null) return;
        if (_caretImage == null || !_caretImage)
        {
            if (!_focused) return;
            var rt = UiFactory.Node("Caret", textComponent.transform, Vector2.zero, new Vector2(2, textComponent.fontSize));
            _caretImage = rt.gameObject.AddComponent<Image>();
            _caretImage.raycastTarget = false;
        }
        bool blinkOn = caretBlinkRate <= 0 || ((Time.unscaledTime - _focusTime) * caretBlinkRate * 2f % 2f) < 1f;
        bool show = _focused && blinkOn;
        if (_caretImage.gameObject.activeSelf != show) _caretImage.gameObject.SetActive(show);
        if (!show) return;
        _caretImage.color = caretColor;
        int index = Math.Clamp(_caret, 0, _text.Length) + _composer.Composing.Length;
        var p = textComponent.CaretPosition(index);
        var crt = _caretImage.rectTransform;
        var size = new Vector2(2, p.height);
        if (crt.sizeDelta != size) crt.sizeDelta = size;
        var pos = new Vector2(p.x + 1, p.y + p.height / 2);
        if (crt.anchoredPosition != pos) crt.anchoredPosition = pos;
    }
}
