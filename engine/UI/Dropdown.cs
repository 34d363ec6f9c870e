/*
 * Holds a list of options and a chosen index, shows the choice in a caption and builds a temporary
 * popup for changing it. A click runs Show, which copies the template and fills _items in option
 * order. Toggling a row runs OnSelectItem, which turns the row's position in _items into Value and
 * then calls Hide. Set clamps the index and raises the change event. The popup, its blocker and
 * _items live from Show to Hide and are dropped together.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A choice among options (a text and a sprite each). A click opens a list made from the template: one
/// copy of the template's toggle item per option, drawn above everything else, with a full-screen
/// blocker behind it that closes the list when clicked. Choosing an item sets <see cref="Value"/>.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public OptionData() { }

        public OptionData(string text, Sprite? image = null)
        {
            Text = text;
            Image = image;
        }

        public string Text { get; set; } = "";

        public Sprite? Image { get; set; }
    }

    private List<OptionData> _options = [];
    private int _value;
    private UIEvent<int> _onValueChanged = new();
    [NonCloned] private SceneObject? _list;
    [NonCloned] private SceneObject? _blocker;
    /// <summary>
    /// A row's index here equals its option's index, which OnSelectItem relies on.
    /// </summary>
    [NonCloned] private readonly List<Toggle> _items = [];

    /// <summary>An inactive object holding the list's look; it must contain a toggle, the item copied per option.</summary>
    public RectTransform? Template { get; set; }

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    /// <summary>The text inside the template's item that shows an option's text.</summary>
    public Text? ItemText { get; set; }

    /// <summary>The image inside the template's item that shows an option's sprite.</summary>
    public Image? ItemImage { get; set; }

    public List<OptionData> Options
    {
        get => _options;
        // Replacing the options leaves _value as it is; an index beyond the new list shows an
        // empty caption until a valid one is set.
        set { _options = value ?? []; RefreshShownValue(); }
    }

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public UIEvent<int> OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new UIEvent<int>();
    }

    /// <summary>
    /// Also false when something other than Hide destroyed the list, so Show can open a new one.
    /// </summary>
    public bool IsExpanded => _list is { IsDestroyed: false };

    /// <summary>The live items of the open list, in option order.</summary>
    public IReadOnlyList<Toggle> Items => _items;

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) _options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>
    /// Goes back to index 0 without raising OnValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    private void Set(int value, bool sendCallback)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; with none the index is 0. The clamped
        // result is what gets compared, so setting 7 while 2 is chosen does nothing.
        var v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (v == _value) return;
        _value = v;
        // The caption is refreshed first, so listeners already see the new choice.
        RefreshShownValue();
        if (sendCallback) _onValueChanged.Invoke(_value);
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        var option = _value >= 0 && _value < _options.Count ? _options[_value] : null;
        if (CaptionText is { IsDestroyed: false }) CaptionText.Value = option?.Text ?? "";
        if (CaptionImage is { IsDestroyed: false })
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    protected internal override void Start() => RefreshShownValue();

    protected internal override void OnDisable()
    {
        // The blocker hangs under the root canvas, not under this object, so disabling the
        // dropdown would leave it there without this call.
        Hide();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        Show();
    }

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable() || Template is null) return;
        var templateItem = Template.Object.GetComponentInChildren<Toggle>(includeInactive: true)
                           ?? throw new InvalidOperationException($"the dropdown template of {Object.Path} has no toggle item");
        var root = Object.GetComponentInParent<Canvas>()?.RootCanvas;
        if (root is null) return;

        // Objects of the template are found again in its copies by name path: an item at
        // Viewport/Content/Item below the template gives that same path in the copied list. Text
        // and image paths start at the item, because they are looked up in each row.
        var itemPath = RelativePath(Template.Object, templateItem.Object);
        var textPath = ItemText is null ? null : RelativePath(templateItem.Object, ItemText.Object);
        var imagePath = ItemImage is null ? null : RelativePath(templateItem.Object, ItemImage.Object);

        _blocker = MakeBlocker(root);
        var list = SceneObject.Instantiate(Template.Object, Template.Object.Parent);
        list.Name = "Dropdown List";
        list.SetActive(true);
        var listCanvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = 30000;
        // EventSystem.RaycastAll skips hits whose canvas has no enabled GraphicRaycaster, so the
        // list's own canvas needs one for its rows to be clickable.
        if (list.GetComponent<GraphicRaycaster>() is null) list.AddComponent<GraphicRaycaster>();
        _list = list;

        // The copied list's own item serves as the model for the rows and is hidden once they are
        // made.
        var item = list.Find(itemPath) ?? throw new InvalidOperationException("the template item was not copied");
        var itemRect = (RectTransform)item.Transform;
        var content = item.Parent!;
        var itemHeight = itemRect.Rect.height;
        // Rows stack downwards from here: with a height of 20, row 2 sits 40 below the model's
        // position.
        var start = itemRect.AnchoredPosition;
        _items.Clear();
        for (var i = 0; i < _options.Count; i++)
        {
            var copy = SceneObject.Instantiate(item, content);
            copy.Name = $"Item {i}: {_options[i].Text}";
            copy.SetActive(true);
            var toggle = copy.GetComponent<Toggle>()!;
            ((RectTransform)copy.Transform).AnchoredPosition = start - new Vector2(0, i * itemHeight);
            if (textPath is not null && copy.Find(textPath)?.GetComponent<Text>() is { } t) t.Value = _options[i].Text;
            if (imagePath is not null && copy.Find(imagePath)?.GetComponent<Image>() is { } img)
            {
                img.Sprite = _options[i].Image;
                img.Enabled = _options[i].Image is not null;
            }
            toggle.Group = null;
            // Done before the listener is added and without notifying, so that marking the current
            // option does not count as a choice and close the list.
            toggle.SetIsOnWithoutNotify(i == _value);
            // The on or off state is ignored: clicking the row already checked turns it off, but
            // still ends in OnSelectItem, which closes the list with Value unchanged.
            toggle.OnValueChanged.AddListener(_ => OnSelectItem(toggle));
            _items.Add(toggle);
        }
        item.SetActive(false);
        if (content.Transform is RectTransform contentRect)
        {
            var size = contentRect.SizeDelta;
            // Only the vertical part changes: five options of height 20 give 100.
            contentRect.SizeDelta = new Vector2(size.X, itemHeight * _options.Count);
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // The checks let Hide run when nothing is open, as OnDisable may do, or when an object is
        // already destroyed.
        if (_list is { IsDestroyed: false })
        {
            _list.SetActive(false);
            SceneObject.Destroy(_list);
        }
        if (_blocker is { IsDestroyed: false })
        {
            _blocker.SetActive(false);
            SceneObject.Destroy(_blocker);
        }
        _list = null;
        _blocker = null;
        _items.Clear();
    }

    private void OnSelectItem(Toggle toggle)
    {
        var index = _items.IndexOf(toggle);
        // Hide empties _items, so a toggle reporting after the list has closed is ignored.
        if (index < 0) return;
        // Listeners of OnValueChanged run here, while the list is still open.
        Value = index;
        Hide();
    }

    private SceneObject MakeBlocker(Canvas root)
    {
        var rt = RectTransform.Create("Blocker", root.Transform);
        // Anchors at opposite corners with no extra size stretch the blocker over the whole root
        // canvas.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var canvas = rt.Object.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // One below the list's 30000, so the rows stay in front and only clicks beside the list
        // land on the blocker.
        canvas.SortingOrder = 29999;
        rt.Object.AddComponent<GraphicRaycaster>();
        var image = rt.Object.AddComponent<Image>();
        // Invisible, yet the image is the graphic that gives raycasts something to hit.
        image.Color = Color.clear;
        var button = rt.Object.AddComponent<Button>();
        button.TransitionMode = Transition.None;
        button.OnClick.AddListener(Hide);
        return rt.Object;
    }

    private static string RelativePath(SceneObject root, SceneObject target)
    {
        var parts = new List<string>();
        // Walks up from the target, putting each name in front; the root's own name is left out.
        for (var o = target; o is not null && !ReferenceEquals(o, root); o = o.Parent) parts.Insert(0, o.Name);
        return string.Join('/', parts);
    }
}
