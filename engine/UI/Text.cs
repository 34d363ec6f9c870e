using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text drawn with a font: laid out in its rectangle by <see cref="TextGenerator"/> and drawn as one
/// glyph command per visible character, and each "&lt;sprite=N&gt;" tag as picture N of its
/// <see cref="SpriteSheet"/> (rich text only). <see cref="Shadow"/> and <see cref="Outline"/> components on
/// the object draw offset copies of the glyphs beneath them. The layout is kept until the text, a
/// setting, the sprite sheet, the rectangle's size or the font backend changes.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    private string _text = "";
    private Font _font = Font.Default;
    private int _fontSize = 14;
    private float _lineSpacing = 1f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private bool _richText = true;
    private TextSpriteSheet? _spriteSheet;

    [NonCloned] private readonly TextLayout _layout = new();
    [NonCloned] private TextGenerationSettings _layoutSettings;
    [NonCloned] private string? _layoutText;
    [NonCloned] private int _layoutVersion = -1;
    [NonCloned] private bool _layoutValid;
    [NonCloned] private readonly TextLayout _measure = new();
    [NonCloned] private TextGenerationSettings _measureSettings;
    [NonCloned] private string? _measureText;
    [NonCloned] private int _measureVersion = -1;
    [NonCloned] private bool _measureValid;

    /// <summary>The string shown.</summary>
    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Changed();
        }
    }

    public Font Font
    {
        get => _font;
        set { if (ReferenceEquals(_font, value)) return; _font = value ?? Font.Default; Changed(); }
    }

    public int FontSize
    {
        get => _fontSize;
        set { if (_fontSize == value) return; _fontSize = value; Changed(); }
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing == value) return; _lineSpacing = value; Changed(); }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { if (_alignment == value) return; _alignment = value; Changed(); }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; Changed(); }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set { if (_verticalOverflow == value) return; _verticalOverflow = value; Changed(); }
    }

    public bool ResizeTextForBestFit
    {
        get => _bestFit;
        set { if (_bestFit == value) return; _bestFit = value; Changed(); }
    }

    public int ResizeTextMinSize
    {
        get => _minSize;
        set { _minSize = value; Changed(); }
    }

    public int ResizeTextMaxSize
    {
        get => _maxSize;
        set { _maxSize = value; Changed(); }
    }

    public bool SupportRichText
    {
        get => _richText;
        set { if (_richText == value) return; _richText = value; Changed(); }
    }

    /// <summary>The pictures of the text's "&lt;sprite=N&gt;" tags; without one the tags show as written.</summary>
    public TextSpriteSheet? SpriteSheet
    {
        get => _spriteSheet;
        set { if (ReferenceEquals(_spriteSheet, value)) return; _spriteSheet = value; Changed(); }
    }

    /// <summary>Kept for scripts that set it; glyphs are always placed by their metrics.</summary>
    public bool AlignByGeometry { get; set; }

    /// <summary>The string that is laid out; derived texts may lay out a rewritten form of <see cref="Value"/>.</summary>
    protected virtual string TextForLayout => _text;

    /// <summary>Text units per canvas unit (the canvas scale does not change the layout).</summary>
    public float PixelsPerUnit => 1f;

    /// <summary>The layout for the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var rect = RectTransform.Rect;
            // the text colour is applied when drawing, so a colour fade does not lay out again
            var settings = GetGenerationSettings(rect.size) with { Color = Color.white };
            var text = TextForLayout;
            if (!_layoutValid || _layoutVersion != FontBackend.Version || settings != _layoutSettings || !ReferenceEquals(text, _layoutText))
            {
                TextGenerator.Generate(text, settings, _layout);
                _layoutSettings = settings;
                _layoutText = text;
                _layoutVersion = FontBackend.Version;
                _layoutValid = true;
            }
            return _layout;
        }
    }

    /// <summary>How many characters of the laid-out string the rectangle shows.</summary>
    public int CharacterCountVisible => Layout.CharacterCountVisible;

    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new(
        _font, _fontSize, _lineSpacing, _alignment, _horizontalOverflow, _verticalOverflow, _richText,
        _bestFit, _minSize, _maxSize, extents, RectTransform.Pivot, Color, _spriteSheet);

    // ---- layout element ----------------------------------------------------------------------

    public virtual float MinWidth => 0;

    /// <summary>The width of the widest line with no wrapping.</summary>
    public virtual float PreferredWidth
    {
        get
        {
            var s = GetGenerationSettings(Vector2.Zero) with
            {
                Color = Color.white,
                HorizontalOverflow = HorizontalWrapMode.Overflow,
                VerticalOverflow = VerticalWrapMode.Overflow,
                ResizeTextForBestFit = false,
                Alignment = TextAnchor.UpperLeft,
            };
            return Measure(s).Width / PixelsPerUnit;
        }
    }

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => 0;

    /// <summary>The height of all lines when wrapped to the current width.</summary>
    public virtual float PreferredHeight
    {
        get
        {
            var s = GetGenerationSettings(new Vector2(RectTransform.Rect.width, 0)) with
            {
                Color = Color.white,
                VerticalOverflow = VerticalWrapMode.Overflow,
                ResizeTextForBestFit = false,
                Alignment = TextAnchor.UpperLeft,
            };
            return Measure(s).Height / PixelsPerUnit;
        }
    }

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    private TextLayout Measure(TextGenerationSettings settings)
    {
        var text = TextForLayout;
        if (!_measureValid || _measureVersion != FontBackend.Version || settings != _measureSettings || !ReferenceEquals(text, _measureText))
        {
            TextGenerator.Generate(text, settings, _measure);
            _measureSettings = settings;
            _measureText = text;
            _measureVersion = FontBackend.Version;
            _measureValid = true;
        }
        return _measure;
    }

    /// <summary>Lays out again before the next draw; derived texts call it when their laid-out string changes.</summary>
    public override void SetVerticesDirty()
    {
        _layoutValid = false;
        _measureValid = false;
        base.SetVerticesDirty();
    }

    /// <summary>The colour is applied when drawing; the layout stays.</summary>
    protected override void OnColorChanged() { }

    private void Changed()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected override void OnPopulateMesh(UIMesh mesh) { }

    internal override void Emit(List<DrawCommand> into, in Matrix4x4 world, float alpha, Rect clip)
    {
        var layout = Layout;
        var tint = RendererColor;
        tint.a *= alpha;
        if (tint.a <= 0 || layout.CharacterList.Count == 0) return;
        var scale = new Vector2(world.M11, world.M12).Length();
        var pixelSize = Math.Max(1, (int)MathF.Round(layout.FontSizeUsed * scale));
        foreach (var c in Object.Components)
        {
            if (c is not Shadow { IsActiveAndEnabled: true } effect) continue;
            var shade = effect.EffectColor;
            if (effect.UseGraphicAlpha) shade.a *= Color.a;
            shade.a *= tint.a;
            if (shade.a <= 0) continue;
            foreach (var offset in effect.Offsets()) EmitGlyphs(into, world, layout, scale, pixelSize, tint, clip, offset, shade);
        }
        EmitGlyphs(into, world, layout, scale, pixelSize, tint, clip, Vector2.Zero, null);
        EmitSprites(into, world, layout, tint, clip);
    }

    /// <summary>The glyphs, moved by <paramref name="offset"/> and all in <paramref name="shade"/> when given.</summary>
    private void EmitGlyphs(List<DrawCommand> into, in Matrix4x4 world, TextLayout layout, float scale, int pixelSize, Color tint, Rect clip,
        Vector2 offset, Color? shade)
    {
        // a scaled text draws glyphs rasterised at its size on screen; their ink boxes are not quite the
        // layout size's boxes scaled, so each is placed from its own metrics at the pen and baseline
        var rescaled = pixelSize != layout.FontSizeUsed && scale > 0;
        var fonts = FontBackend.Current;
        var textTint = Color * tint;
        foreach (var ch in layout.CharacterList)
        {
            if (!ch.IsDrawn) continue;
            var r = ch.Rect;
            if (rescaled)
            {
                var g = fonts.GetGlyph(_font, ch.Codepoint, pixelSize);
                var k = ch.Rect.width > 0 && ch.Rect.height > 0 ? 1f / scale : 0f;
                if (g.Width > 0 && g.Height > 0) r = new Rect(ch.PenX + g.BearingX * k, ch.Baseline + (g.BearingY - g.Height) * k, g.Width * k, g.Height * k);
            }
            r = new Rect(r.x + offset.X, r.y + offset.Y, r.width, r.height);
            // a rich-text colour stands instead of the text's colour; the text's alpha still fades it
            var c = shade ?? (ch.HasRichColor ? ch.Color.WithAlpha(ch.Color.a * Color.a) * tint : ch.Color * textTint);
            into.Add(new DrawCommand
            {
                Kind = DrawKind.Glyph,
                C0 = ToScreen(r.xMin, r.yMin, world),
                C1 = ToScreen(r.xMin, r.yMax, world),
                C2 = ToScreen(r.xMax, r.yMax, world),
                C3 = ToScreen(r.xMax, r.yMin, world),
                Uv = new Vector4(0, 0, 1, 1),
                Uv0 = new Vector2(0, 0),
                Uv1 = new Vector2(0, 1),
                Uv2 = new Vector2(1, 1),
                Uv3 = new Vector2(1, 0),
                Color = c,
                Font = _font,
                Codepoint = ch.Codepoint,
                PixelSize = pixelSize,
                Clip = clip,
            });
        }
    }

    /// <summary>The pictures of the sprite tags, in their own colours faded with the text.</summary>
    private void EmitSprites(List<DrawCommand> into, in Matrix4x4 world, TextLayout layout, Color tint, Rect clip)
    {
        if (_spriteSheet is not { } sheet) return;
        var fade = new Color(1, 1, 1, Color.a * tint.a);
        foreach (var ch in layout.CharacterList)
        {
            if (!ch.IsQuad || ch.Sprite < 0 || sheet.Get(ch.Sprite) is not { } sprite) continue;
            var r = ch.Rect;
            if (r.width <= 0 || r.height <= 0) continue;
            var uv = sprite.OuterUv;
            into.Add(new DrawCommand
            {
                Kind = DrawKind.Quad,
                Texture = sprite.Texture,
                C0 = ToScreen(r.xMin, r.yMin, world),
                C1 = ToScreen(r.xMin, r.yMax, world),
                C2 = ToScreen(r.xMax, r.yMax, world),
                C3 = ToScreen(r.xMax, r.yMin, world),
                Uv = uv,
                Uv0 = new Vector2(uv.X, uv.Y),
                Uv1 = new Vector2(uv.X, uv.W),
                Uv2 = new Vector2(uv.Z, uv.W),
                Uv3 = new Vector2(uv.Z, uv.Y),
                Color = fade,
                Clip = clip,
            });
        }
    }

    private static Vector2 ToScreen(float x, float y, in Matrix4x4 world)
    {
        var p = Vector2.Transform(new Vector2(x, y), world);
        return p;
    }
}
