using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

/// <summary>
/// A text that shows pictures and clickable links inside its lines, driven by tags of the form
/// "[sheet#name]" (a picture of that sheet, sheet 0 when the number is left out) and "[-id#text]" (a
/// link). Pictures become empty layout placeholders here and are drawn by the tree's
/// <see cref="InlineManager"/>; a click on a link raises <see cref="OnHrefClick"/>.
/// </summary>
public class InlineText : Text, IPointerClickHandler
{
    /// <summary>Raised with the link's text and id.</summary>
    [Serializable]
    public sealed class HrefClickEvent : UIEvent<string, int>, ICloneFixup
    {
        object ICloneFixup.CloneFor(CloneContext context) => new HrefClickEvent();
    }

    /// <summary>A link of the laid-out text.</summary>
    public sealed class HrefInfo
    {
        public int id;

        /// <summary>The first character × 4.</summary>
        public int startIndex;

        /// <summary>The last character × 4 + 2.</summary>
        public int endIndex;

        public string name = "";

        /// <summary>One rectangle a line in the text's local space.</summary>
        public readonly List<Rect> boxes = [];
    }

    public static readonly Regex _InputTagRegex = new(@"\[(\-{0,1}\d{0,})#(.+?)\]", RegexOptions.Singleline);

    public InlineManager? _InlineManager;

    /// <summary>The text as laid out, its tags replaced.</summary>
    [NonCloned] public string _OutputText = "";

    /// <summary>The pictures of the current output by the index of their placeholder's first vertex (character × 4).</summary>
    [NonCloned] public Dictionary<int, SpriteTagInfo> _SpriteInfo = [];

    [NonCloned] public Dictionary<int, List<SpriteTagInfo>> _DrawSpriteInfo = [];
    [NonCloned] public Dictionary<int, List<SpriteTagInfo>> _OldDrawSpriteInfo = [];

    public HrefClickEvent OnHrefClick = new();

    [NonCloned] public List<HrefInfo> _ListHrefInfos = [];

    /// <summary>Scale factors of the picture placeholders.</summary>
    public float emojiSize;
    public float emojiWidth;

    [NonCloned] private int _fontVersion = -1;

    protected override string TextForLayout => _OutputText;

    /// <summary>Starts showing pictures at these placeholder scales, with the manager of the tree.</summary>
    public void ActiveText(float emojiSize, float emojiWidth)
    {
        this.emojiSize = emojiSize;
        this.emojiWidth = emojiWidth;
        _ListHrefInfos.Clear();
        SupportRichText = true;
        AlignByGeometry = true;
        _InlineManager ??= Object.GetComponentInParent<InlineManager>();
        SetVerticesDirty();
    }

    /// <summary>Lays out again, with the tags read anew.</summary>
    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        _OutputText = _InlineManager is not null ? GetOutputText() : Value;
    }

    /// <summary>Replaces picture tags by placeholders and link tags by their text, noting pictures and links.</summary>
    private string GetOutputText()
    {
        var text = Value;
        var builder = new StringBuilder(text.Length);
        _SpriteInfo = [];
        _ListHrefInfos = [];
        var consumed = 0;
        foreach (Match match in _InputTagRegex.Matches(text))
        {
            var number = match.Groups[1].Value;
            var name = match.Groups[2].Value;
            // a number part too long for an id is no tag: it stays as plain text
            if (!TryReadNumber(number, out var value)) continue;
            if (value >= 0)
            {
                var sheet = (int)value;
                if (_InlineManager!.FindGroup(sheet, name) is not { } group) continue;
                builder.Append(text, consumed, match.Index - consumed);
                var at = builder.Length;
                builder.Append("<quad size=")
                    .Append((group.size * emojiSize).ToString(CultureInfo.InvariantCulture))
                    .Append(" width=")
                    .Append((group.width * emojiWidth).ToString(CultureInfo.InvariantCulture))
                    .Append(" />");
                _SpriteInfo.TryAdd(at * 4, new SpriteTagInfo
                {
                    _ID = sheet,
                    _Tag = name,
                    _Size = new Vector2(group.size * group.width, group.size),
                    _Pos = new Vector3[4],
                    _UV = [.. group.listSpriteInfor[0].uv],
                });
            }
            else
            {
                builder.Append(text, consumed, match.Index - consumed);
                var start = builder.Length;
                builder.Append(name);
                var end = builder.Length;
                _ListHrefInfos.Add(new HrefInfo { id = (int)-value, startIndex = start * 4, endIndex = end * 4 - 2, name = name });
            }
            consumed = match.Index + match.Length;
        }
        builder.Append(text, consumed, text.Length - consumed);
        return builder.ToString();
    }

    /// <summary>The number part: empty or a lone "-" is sheet 0; a negative number is a link id.</summary>
    private static bool TryReadNumber(string number, out long value)
    {
        value = 0;
        if (number is "" or "-") return true;
        return long.TryParse(number, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
               && value is >= -int.MaxValue and <= int.MaxValue;
    }

    protected override void LateUpdate()
    {
        // a new font measures the text anew, and the pictures and links move with it
        if (_fontVersion != FontBackend.Version)
        {
            _fontVersion = FontBackend.Version;
            SetVerticesDirty();
        }
        GetMesh();
    }

    /// <summary>
    /// Places the pictures on their placeholders and hands them to the manager, and finds the link
    /// boxes. The glyphs are drawn from the layout, where placeholders have nothing to draw.
    /// </summary>
    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var layout = Layout;
        _fontVersion = FontBackend.Version;
        var characters = layout.Characters;
        var bySource = new Dictionary<int, int>(characters.Count);
        for (var i = 0; i < characters.Count; i++) bySource.TryAdd(characters[i].Index, i);
        var ppu = PixelsPerUnit;

        foreach (var (key, picture) in _SpriteInfo)
        {
            // a placeholder on a line that does not show draws nothing
            if (!bySource.TryGetValue(key / 4, out var at) || !characters[at].IsQuad)
            {
                Array.Clear(picture._Pos);
                continue;
            }
            var r = characters[at].Rect;
            picture._Pos[0] = new Vector3(r.xMin, r.yMin, 0) / ppu;
            picture._Pos[1] = new Vector3(r.xMin, r.yMax, 0) / ppu;
            picture._Pos[2] = new Vector3(r.xMax, r.yMax, 0) / ppu;
            picture._Pos[3] = new Vector3(r.xMax, r.yMin, 0) / ppu;
        }
        HandPicturesOver();
        PlaceLinks(layout, bySource);
    }

    private void HandPicturesOver()
    {
        _OldDrawSpriteInfo = _DrawSpriteInfo;
        _DrawSpriteInfo = [];
        foreach (var picture in _SpriteInfo.Values)
        {
            if (!_DrawSpriteInfo.TryGetValue(picture._ID, out var list)) _DrawSpriteInfo[picture._ID] = list = [];
            list.Add(picture);
        }
        if (_InlineManager is null) return;
        foreach (var sheet in _OldDrawSpriteInfo.Keys)
        {
            if (!_DrawSpriteInfo.ContainsKey(sheet)) _InlineManager.RemoveTextInfo(sheet, this);
        }
        foreach (var (sheet, pictures) in _DrawSpriteInfo) _InlineManager.UpdateTextInfo(sheet, this, pictures);
    }

    /// <summary>One box a line for each link, over the cells of its characters.</summary>
    private void PlaceLinks(TextLayout layout, Dictionary<int, int> bySource)
    {
        var characters = layout.Characters;
        foreach (var link in _ListHrefInfos)
        {
            link.boxes.Clear();
            var first = link.startIndex / 4;
            var end = (link.endIndex + 2) / 4;
            // the first shown character of the link starts the first box
            var start = -1;
            for (var s = first; s < end && start < 0; s++)
            {
                if (bySource.TryGetValue(s, out var i)) start = i;
            }
            if (start < 0) continue;
            var box = Cell(layout, characters[start]);
            var line = characters[start].Line;
            for (var i = start + 1; i < characters.Count && characters[i].Index < end; i++)
            {
                var cell = Cell(layout, characters[i]);
                if (characters[i].Line != line || cell.xMin < box.xMin)
                {
                    // a new line has begun
                    link.boxes.Add(box);
                    box = cell;
                    line = characters[i].Line;
                }
                else
                {
                    box = Rect.MinMaxRect(MathF.Min(box.xMin, cell.xMin), MathF.Min(box.yMin, cell.yMin),
                        MathF.Max(box.xMax, cell.xMax), MathF.Max(box.yMax, cell.yMax));
                }
            }
            link.boxes.Add(box);
        }
    }

    /// <summary>A character's cell: its advance across, its line's height up.</summary>
    private Rect Cell(TextLayout layout, TextCharacter ch)
    {
        var ppu = PixelsPerUnit;
        var line = layout.Lines[ch.Line];
        return Rect.MinMaxRect(ch.PenX / ppu, (line.Top - line.Height) / ppu, (ch.PenX + ch.Advance) / ppu, line.Top / ppu);
    }

    /// <summary>Raises <see cref="OnHrefClick"/> for the first link box under the pointer, at most once a click.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        GetMesh();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, out var local)) return;
        foreach (var link in _ListHrefInfos)
        {
            foreach (var box in link.boxes)
            {
                if (!box.Contains(local)) continue;
                OnHrefClick.Invoke(link.name, link.id);
                return;
            }
        }
    }
}
