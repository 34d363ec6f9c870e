/*
 * Switches off scene objects and disables renderers picked by object or material name, and writes
 * diagnostic lines about two groups of the canvas. OnEntry sets the camera flag and makes the
 * first pass of both hidings. That first pass walks the scene through AllObjects and keeps its
 * matches in lists, and later passes go through those lists alone, dropping destroyed entries. The
 * lists belong to the instance, so an instance serves the scene it first scanned. The dumps are
 * static and start at DiagDumpRecord, which hands on to the once-only dump of the top display.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>
/// The render fixes of the cabinet scene (glow rings, wheel sprites and centre-animal effects that the phone
/// screen does not show, hidden on entry and again once a second) and the diagnostic dumps of the record
/// sheet and the top display.
/// </summary>
public sealed class OrbakRenderFixes
{
    /// <summary>
    /// Compared whole and case-sensitively with the object's name after surrounding double quotes
    /// are trimmed; a match counts anywhere in the scene.
    /// </summary>
    private static readonly string[] GlowNames = ["空心圆02", "空心圆02 (1)", "空心圆_风02", "initialShadingGroup_polySurface60"];
    /// <summary>
    /// These names count only for objects whose path contains "ZhuanPan", so objects of the same
    /// name elsewhere stay visible.
    /// </summary>
    private static readonly string[] WheelGlowNames = ["星球", "星星", "lizi"];
    /// <summary>
    /// Material names without the " (Instance)" suffix, which IsGlowMaterial cuts off before it
    /// compares.
    /// </summary>
    private static readonly string[] GlowMaterialNames = ["转盘", "转盘拖尾", "转盘拖尾02", "风", "飞船底部", "星球", "zhaunpan_lizi", "流光-1_01", "流光-1_01_2"];
    private static readonly string[] CenterFxNames = ["hz_effect_hz", "sz_effect_sz", "effect_xm_skin", "ring_con", "trails (1)", "trails (2)", "trails (3)"];

    /// <summary>
    /// Filled by the first HideGlowEffects call and not refilled: an object created or renamed
    /// after that scan is not picked up.
    /// </summary>
    private List<SceneObject>? _hideGlowCache;
    /// <summary>
    /// Filled in the same block as _hideGlowCache, whose null check stands for both; keep the two
    /// assignments together.
    /// </summary>
    private List<MeshRenderer>? _hideGlowRenderers;
    private List<SceneObject>? _hideCenterCache;
    /// <summary>
    /// Static, unlike the caches, so a new instance does not bring the dump back.
    /// </summary>
    private static bool _hudDumped;

    /// <summary>The fixes on entry, after the scene's objects were switched on: the depth texture, then both hidings.</summary>
    public void OnEntry()
    {
        EnableDepthTextureForSoftParticles();
        HideGlowEffects();
        HideCenterAnimalFx();
    }

    /// <summary>Soft particles read the camera's depth: every camera of the scene, inactive ones included, gets the depth flag.</summary>
    public static void EnableDepthTextureForSoftParticles()
    {
        // Both counts serve the log line only: with three cameras, one of which already had the
        // flag, it reads 2/3.
        var changed = 0;
        var cameras = 0;
        foreach (var o in AllObjects())
        {
            foreach (var camera in o.GetComponents<Camera>())
            {
                cameras++;
                if ((camera.DepthTextureMode & DepthTextureMode.Depth) != 0) continue;
                // The flag is added with OR, so other depth texture modes set on the camera stay.
                camera.DepthTextureMode |= DepthTextureMode.Depth;
                changed++;
            }
        }
        Log.Info("[Orbak] 相机深度纹理开启 " + changed + "/" + cameras + "（软粒子特效修复）");
    }

    /// <summary>
    /// The glow objects and the renderers with a glow material, found once (inactive ones included); on every
    /// call a cached object that is on is switched off and a cached renderer that is on is disabled.
    /// </summary>
    public void HideGlowEffects()
    {
        if (_hideGlowCache is null)
        {
            // One snapshot of the whole scene feeds both searches, and the walk is finished before
            // anything is switched off.
            var all = AllObjects().ToList();
            _hideGlowCache = all.Where(o =>
            {
                var name = o.Name.Trim('"');
                return Array.IndexOf(GlowNames, name) >= 0 || (Array.IndexOf(WheelGlowNames, name) >= 0 && o.Path.Contains("ZhuanPan", StringComparison.Ordinal));
            }).ToList();
            // One matching material is enough to disable the whole renderer, its other materials
            // included; empty material slots are skipped.
            _hideGlowRenderers = all.SelectMany(o => o.GetComponents<MeshRenderer>())
                .Where(r => r.SharedMaterialList.Any(m => m is not null && IsGlowMaterial(m.Name))).Distinct().ToList();
        }
        // Runs from the end so that RemoveAt shifts only entries already visited; counting upwards
        // would skip the entry after each removed one.
        for (var i = _hideGlowCache.Count - 1; i >= 0; i--)
        {
            var o = _hideGlowCache[i];
            if (o.IsDestroyed) _hideGlowCache.RemoveAt(i);
            else if (o.ActiveSelf) o.SetActive(false);
        }
        var renderers = _hideGlowRenderers!;
        for (var i = renderers.Count - 1; i >= 0; i--)
        {
            var r = renderers[i];
            if (r.IsDestroyed) renderers.RemoveAt(i);
            else if (r.Enabled) r.Enabled = false;
        }
    }

    /// <summary>
    /// Drops one instance suffix at most, then wants an exact match: "风 (Instance)" becomes "风" and
    /// matches, while "风2" does not.
    /// </summary>
    private static bool IsGlowMaterial(string name)
    {
        const string instance = " (Instance)";
        if (name.EndsWith(instance, StringComparison.Ordinal)) name = name[..^instance.Length];
        return Array.IndexOf(GlowMaterialNames, name) >= 0;
    }

    /// <summary>
    /// The centre-animal effects, found once; whenever one is active in the hierarchy every renderer in and
    /// below it is disabled and it is switched off.
    /// </summary>
    public void HideCenterAnimalFx()
    {
        // An empty result is cached too, so a scan that finds nothing is not repeated.
        _hideCenterCache ??= AllObjects().Where(o => Array.IndexOf(CenterFxNames, o.Name.Trim('"')) >= 0).ToList();
        for (var i = _hideCenterCache.Count - 1; i >= 0; i--)
        {
            var o = _hideCenterCache[i];
            if (o.IsDestroyed)
            {
                _hideCenterCache.RemoveAt(i);
                continue;
            }
            // An effect under an inactive parent is left as it is but stays in the list, so a
            // later pass catches it once the parent is on.
            if (!o.ActiveInHierarchy) continue;
            // Nothing in this class enables these renderers again, so switching the object back on
            // does not by itself make them draw.
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = false;
            if (o.ActiveSelf) o.SetActive(false);
        }
    }

    /// <summary>
    /// Yields each root before its descendants, lazily: callers that change the hierarchy should
    /// take a list first, as the hidings do.
    /// </summary>
    private static IEnumerable<SceneObject> AllObjects()
    {
        // The roots are copied because the caller's code runs between yields and may add or remove
        // roots; the destroyed check below covers a root lost meanwhile.
        foreach (var root in World.Current.Roots.ToArray())
        {
            if (root.IsDestroyed) continue;
            yield return root;
            foreach (var d in Orbak_BetPanel.Descendants(root)) yield return d;
        }
    }

    /// <summary>The record sheet dump of the kept canvas (once a second with the diagnostic switch), then the top display dump.</summary>
    public static void DiagDumpRecord(SceneObject? canvas, int myOrder)
    {
        if (canvas is not { IsDestroyed: false } || canvas.Transform is not RectTransform canvasRt) return;
        if (OrbakCanvas.FindChild(canvas, "KaiPaiJiLu_Grp") is not { } group)
        {
            Orbak_Game_Main.Diag("[rec] KaiPaiJiLu_Grp 未找到");
        }
        else
        {
            var size = canvasRt.Rect.size;
            var sb = new StringBuilder("[rec] road0=").Append(OrbakFeed.Road[0, 0]).Append(" 录单实例=").Append(OrbakCanvas.Bool(录单.Instance is not null))
                .Append(" grp激活=").Append(OrbakCanvas.Bool(group.ActiveSelf)).Append(" 画布rect=").Append(OrbakCanvas.F0(size.X)).Append('x').Append(OrbakCanvas.F0(size.Y));
            for (var c = 0; c < group.ChildCount; c++)
            {
                var column = group.GetChild(c);
                if (column.Transform is not RectTransform rt) continue;
                // Positions are in canvas space, so columns can be compared with each other and
                // with the canvas size printed at the start.
                var (centre, extent) = CanvasBox(rt, canvas);
                sb.Append(" | 列").Append(c).Append(" act=").Append(OrbakCanvas.Bool(column.ActiveSelf)).Append(" 中=").Append(OrbakCanvas.F0(centre.X)).Append(',').Append(OrbakCanvas.F0(centre.Y))
                    .Append(" 尺寸=").Append(OrbakCanvas.F0(extent.X)).Append('x').Append(OrbakCanvas.F0(extent.Y));
                // The cell reported is the column's last child. A continue here or below only cuts
                // this column's entry short; what was appended stays in the line.
                if (column.ChildCount == 0 || column.GetChild(column.ChildCount - 1).Transform is not RectTransform last) continue;
                var (lc, le) = CanvasBox(last, canvas);
                var lit = last.Object.Children.Where(x => x.ActiveSelf).ToList();
                sb.Append(" 格9=").Append(OrbakCanvas.F0(lc.X)).Append(',').Append(OrbakCanvas.F0(lc.Y)).Append(" 格9尺寸=").Append(OrbakCanvas.F0(le.X)).Append(" 亮子=").Append(lit.Count);
                if (lit.Count == 0 || lit[0].Transform is not RectTransform first) continue;
                var (fc, fe) = CanvasBox(first, canvas);
                var image = lit[0].GetComponent<Image>();
                sb.Append(" 首亮=").Append(lit[0].SiblingIndex).Append(" 中=").Append(OrbakCanvas.F1(fc.X)).Append(',').Append(OrbakCanvas.F1(fc.Y)).Append(" 尺寸=").Append(OrbakCanvas.F1(fe.X)).Append('x').Append(OrbakCanvas.F1(fe.Y))
                    .Append(" img=").Append(OrbakCanvas.Bool(image is not null)).Append(" 色a=").Append(image is null ? "-" : image.Color.a.ToString("0.00", CultureInfo.InvariantCulture))
                    .Append(" sprite=").Append(OrbakCanvas.Bool(image?.Sprite is not null));
            }
            Orbak_Game_Main.Diag(sb.ToString());
        }
        // Reached even when the record group is missing, but not when the canvas check at the top
        // fails.
        DiagDumpHud(canvas, myOrder);
    }

    /// <summary>The top display's object tree and the countdown's texts, once per process.</summary>
    private static void DiagDumpHud(SceneObject canvas, int myOrder)
    {
        // A negative seat returns before the flag is set, so a later call can still dump.
        if (_hudDumped || myOrder < 0) return;
        // Set before the group is looked up, so a missing group uses up the one dump as well.
        _hudDumped = true;
        if (OrbakCanvas.FindChild(canvas, "Bonus and Time_Grp") is not { } group)
        {
            Orbak_Game_Main.Diag("[hud] Bonus and Time_Grp 未找到");
            return;
        }
        var sb = new StringBuilder("[hud] 子树:");
        DumpHudNode(group, canvas, sb, 0);
        if (倒计时.Instance is { } countdown)
        {
            for (var i = 0; i < countdown.时间.Count; i++)
            {
                var t = countdown.时间[i];
                sb.Append(" |时间").Append(i).Append('=').Append(t is null ? "null" : HudPath(t.Object) + " act=" + OrbakCanvas.Bool(t.Object.ActiveInHierarchy) + " ena=" + OrbakCanvas.Bool(t.Enabled));
            }
            if (countdown.时间.Count > 0 && countdown.时间[0] is { } first)
            {
                sb.Append(" |时间0文本=[").Append(first.Value).Append("] 色=").Append(first.Color).Append(" 字体=").Append(OrbakCanvas.Bool(first.Font is not null))
                    .Append(" sprite资产=").Append(OrbakCanvas.Bool(first.SpriteSheet is not null));
                // Climbs from the text to its root, because a zero scale or a transparent group on
                // any ancestor can hide a text that is itself active.
                for (var o = first.Object; o is not null; o = o.Parent)
                {
                    sb.Append(" <").Append(o.Name).Append(" scale=").Append(o.Transform.LocalScale.X.ToString("0.000", CultureInfo.InvariantCulture));
                    if (o.GetComponent<CanvasGroup>() is { } cg) sb.Append(" alpha=").Append(cg.Alpha.ToString("0.00", CultureInfo.InvariantCulture));
                    sb.Append('>');
                }
            }
            for (var j = 0; j < countdown.倒计时字体.Count; j++)
            {
                var d = countdown.倒计时字体[j];
                sb.Append(" |倒计时字体").Append(j).Append('=').Append(d is null ? "null" : HudPath(d) + " act=" + OrbakCanvas.Bool(d.ActiveInHierarchy));
            }
        }
        Orbak_Game_Main.Diag(sb.ToString());
    }

    /// <summary>
    /// Writes a node before its children, with one dot per level below the group. Extents appear
    /// only for nodes with a RectTransform, as the lowest and highest corner on each axis.
    /// </summary>
    private static void DumpHudNode(SceneObject node, SceneObject canvas, StringBuilder text, int depth)
    {
        text.Append(' ').Append(new string('.', depth)).Append(node.Name).Append("(act=").Append(OrbakCanvas.Bool(node.ActiveInHierarchy));
        if (node.Transform is RectTransform rt)
        {
            var corners = OrbakCanvas.CanvasCorners(rt, canvas);
            text.Append(" x[").Append(OrbakCanvas.F0(corners.Min(c => c.X))).Append(',').Append(OrbakCanvas.F0(corners.Max(c => c.X))).Append("] y[")
                .Append(OrbakCanvas.F0(corners.Min(c => c.Y))).Append(',').Append(OrbakCanvas.F0(corners.Max(c => c.Y))).Append(']');
        }
        text.Append(')');
        foreach (var child in node.Children) DumpHudNode(child, canvas, text, depth + 1);
    }

    private static string HudPath(SceneObject node) => node.Path;

    /// <summary>
    /// The upright box around the corners, so a rotated rectangle gives its enclosing size rather
    /// than its own. Corners spanning x 100 to 300 and y 50 to 90 give centre (200, 70) and size
    /// (200, 40).
    /// </summary>
    private static (System.Numerics.Vector2 Centre, System.Numerics.Vector2 Size) CanvasBox(RectTransform rt, SceneObject canvas)
    {
        var corners = OrbakCanvas.CanvasCorners(rt, canvas);
        var min = new System.Numerics.Vector2(corners.Min(c => c.X), corners.Min(c => c.Y));
        var max = new System.Numerics.Vector2(corners.Max(c => c.X), corners.Max(c => c.Y));
        return ((min + max) / 2, max - min);
    }
}
