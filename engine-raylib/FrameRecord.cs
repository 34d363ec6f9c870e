using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using RenderTexture = Engine.Rendering.RenderTexture;

namespace Engine.Window;

/// <summary>
/// Everything one frame draws, collected before anything is drawn: each camera's pass (where it draws, how it
/// clears, its matrices, its meshes with their colours and placements, its canvases' commands) and the overlay
/// canvases' commands. Two records that are <see cref="SameAs"/> each other draw the same picture, so a frame
/// whose record matches the one drawn last need not be drawn again. Textures whose pixels change in place (a
/// video's frames) are compared by their version as well.
/// </summary>
internal sealed class FrameRecord
{
    internal sealed class Pass
    {
        public Camera Camera = null!;
        public RenderTexture? Target;
        public int X, Y, W, H, TargetW, TargetH;
        public CameraClearFlags ClearFlags;
        public Color Background;
        public Matrix4x4 Projection, View;
        public readonly List<MeshDraw> Meshes = [];
        public readonly List<Color> MeshColors = [];
        public readonly List<DrawCommand> Commands = [];
        public readonly List<int> Versions = [];

        /// <summary>Set before drawing (<see cref="Occlusion"/>): commands left out, the picture hidden, the depth clear not needed.</summary>
        public readonly List<bool> Skip = [];
        public bool Hidden;
        public bool NoDepthClear;

        public bool SameAs(Pass o) =>
            ReferenceEquals(Camera, o.Camera) && ReferenceEquals(Target, o.Target)
            && X == o.X && Y == o.Y && W == o.W && H == o.H && TargetW == o.TargetW && TargetH == o.TargetH
            && ClearFlags == o.ClearFlags && Background == o.Background
            && (Meshes.Count == 0 || (Projection == o.Projection && View == o.View))
            && SameMeshes(o) && SameCommands(Commands, Versions, o.Commands, o.Versions);

        private bool SameMeshes(Pass o)
        {
            if (Meshes.Count != o.Meshes.Count) return false;
            for (var i = 0; i < Meshes.Count; i++)
            {
                MeshDraw a = Meshes[i], b = o.Meshes[i];
                if (!ReferenceEquals(a.Mesh, b.Mesh) || a.World != b.World || MeshColors[i] != o.MeshColors[i]) return false;
            }
            return true;
        }
    }

    private readonly List<Pass> _spare = [];

    public readonly List<Pass> Passes = [];

    public readonly List<DrawCommand> Overlays = [];

    public readonly List<int> OverlayVersions = [];

    /// <summary>Overlay commands left out as covered (set before drawing).</summary>
    public readonly List<bool> OverlaySkip = [];

    /// <summary>Whether the window's own clear shows anywhere (set before drawing).</summary>
    public bool ClearShows = true;

    public int ScreenW, ScreenH;

    /// <summary>Empties the record, keeping its lists for the next frame.</summary>
    public void Clear()
    {
        foreach (var p in Passes)
        {
            p.Meshes.Clear();
            p.MeshColors.Clear();
            p.Commands.Clear();
            p.Versions.Clear();
            p.Skip.Clear();
            p.Hidden = false;
            p.NoDepthClear = false;
            p.Target = null;
            p.Camera = null!;
            _spare.Add(p);
        }
        Passes.Clear();
        Overlays.Clear();
        OverlayVersions.Clear();
        OverlaySkip.Clear();
        ClearShows = true;
    }

    /// <summary>A new pass at the end, reusing one of an earlier frame.</summary>
    public Pass AddPass()
    {
        Pass p;
        if (_spare.Count > 0)
        {
            p = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else
        {
            p = new Pass();
        }
        Passes.Add(p);
        return p;
    }

    /// <summary>The version of each command's texture (0 for none), kept beside the commands.</summary>
    public static void NoteVersions(List<DrawCommand> commands, List<int> into)
    {
        into.Clear();
        foreach (var c in commands) into.Add(c.Texture?.Version ?? 0);
    }

    /// <summary>True when this record draws the same picture as <paramref name="other"/>.</summary>
    public bool SameAs(FrameRecord other)
    {
        if (ScreenW != other.ScreenW || ScreenH != other.ScreenH || Passes.Count != other.Passes.Count) return false;
        for (var i = 0; i < Passes.Count; i++)
        {
            if (!Passes[i].SameAs(other.Passes[i])) return false;
        }
        return SameCommands(Overlays, OverlayVersions, other.Overlays, other.OverlayVersions);
    }

    private static bool SameCommands(List<DrawCommand> a, List<int> av, List<DrawCommand> b, List<int> bv)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (av[i] != bv[i] || !Same(a[i], b[i])) return false;
        }
        return true;
    }

    internal static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Texture, b.Texture) && SameFont(a.Font, b.Font)
        && a.C0 == b.C0 && a.C1 == b.C1 && a.C2 == b.C2 && a.C3 == b.C3
        && a.Color == b.Color && a.Codepoint == b.Codepoint && a.PixelSize == b.PixelSize && a.Clip == b.Clip
        && a.Uv0 == b.Uv0 && a.Uv1 == b.Uv1 && a.Uv2 == b.Uv2 && a.Uv3 == b.Uv3
        && a.HasCornerColors == b.HasCornerColors
        && (!a.HasCornerColors || (a.Color0 == b.Color0 && a.Color1 == b.Color1 && a.Color2 == b.Color2 && a.Color3 == b.Color3));

    // glyphs are looked up by the font's name, so two font objects of one name draw alike
    private static bool SameFont(Font? a, Font? b) => ReferenceEquals(a, b) || (a ?? Font.Default).Name == (b ?? Font.Default).Name;
}
