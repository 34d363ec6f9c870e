using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The inline-sprite manager of a user-interface tree: knows the sprite sheets, builds one mesh per
/// sheet from the pictures of every text that uses it, and animates pictures of several frames.
/// </summary>
public class InlineManager : Component
{
    /// <summary>A sheet's drawable and the mesh built for it.</summary>
    public sealed class SpriteGraphicInfo
    {
        public SpriteGraphic _SpriteGraphic = null!;
        public UIMesh _Mesh = new();
    }

    /// <summary>What one text wants drawn from one sheet: four corners and texture coordinates a picture.</summary>
    public sealed class MeshInfo
    {
        public string[] _Tag = [];
        public Vector3[] _Vertices = [];
        public Vector2[] _UV = [];
        public int[] _Triangles = [];

        /// <summary>The same pictures at the same places; texture coordinates are not compared.</summary>
        public bool Same(MeshInfo other)
        {
            if (_Tag.Length != other._Tag.Length || _Vertices.Length != other._Vertices.Length) return false;
            for (var i = 0; i < _Tag.Length; i++)
            {
                if (_Tag[i] != other._Tag[i]) return false;
            }
            for (var i = 0; i < _Vertices.Length; i++)
            {
                if (Vector3.DistanceSquared(_Vertices[i], other._Vertices[i]) >= 1e-10f) return false;
            }
            return true;
        }
    }

    /// <summary>One drawable per sheet, configured in the scene.</summary>
    public SpriteGraphic[] _spriteGraphic = [];

    /// <summary>Sheet id to the sheet's picture groups by tag.</summary>
    public Dictionary<int, Dictionary<string, SpriteInforGroup>> _IndexSpriteInfo = [];

    public Dictionary<int, SpriteGraphicInfo> _IndexSpriteGraphic = [];

    /// <summary>Sheet id to what each text wants drawn from it.</summary>
    public Dictionary<int, Dictionary<InlineText, MeshInfo>> _TextMeshInfo = [];

    /// <summary>No animation at all when set.</summary>
    public bool _IsStatic;

    /// <summary>Animation frames per second.</summary>
    public float _AnimationSpeed = 5f;

    public bool isInit;
    public float _animationTime;
    public int _AnimationIndex;

    protected override void OnEnable()
    {
        if (!isInit) Initialize();
    }

    protected override void Update()
    {
        if (!_IsStatic) DrawSpriteAnimation();
    }

    /// <summary>Builds the tables of sheets, drawables and picture groups.</summary>
    public void Initialize()
    {
        foreach (var graphic in _spriteGraphic)
        {
            var asset = graphic?.m_spriteAsset;
            if (graphic is null || asset is null)
            {
                Log.Warning($"inline sprites: a drawable of {Name} has no sprite sheet");
                continue;
            }
            if (_IndexSpriteGraphic.ContainsKey(asset.ID)) continue;
            _IndexSpriteGraphic[asset.ID] = new SpriteGraphicInfo { _SpriteGraphic = graphic, _Mesh = new UIMesh() };
            var groups = new Dictionary<string, SpriteInforGroup>();
            foreach (var group in asset.listSpriteGroup)
            {
                // the first group of a tag wins; a group without frames shows nothing
                if (group.listSpriteInfor.Count == 0 || groups.ContainsKey(group.tag)) continue;
                groups[group.tag] = group;
            }
            _IndexSpriteInfo[asset.ID] = groups;
            _TextMeshInfo[asset.ID] = [];
        }
        isInit = true;
    }

    /// <summary>The group of a sheet by its tag, when both are known.</summary>
    internal SpriteInforGroup? FindGroup(int sheet, string tag) =>
        _IndexSpriteInfo.TryGetValue(sheet, out var groups) && groups.TryGetValue(tag, out var group) ? group : null;

    /// <summary>Takes what a text wants drawn from a sheet (pictures with corners in the text's local space) and redraws the sheet.</summary>
    public void UpdateTextInfo(int _id, InlineText _key, List<SpriteTagInfo> _value)
    {
        if (!_IndexSpriteGraphic.TryGetValue(_id, out var drawable) || !_TextMeshInfo.TryGetValue(_id, out var texts)) return;
        if (_value is not { Count: > 0 }) return;
        // the text's corners go into the drawable's local space
        var toSheet = _key.Transform.LocalToWorld * drawable._SpriteGraphic.Transform.WorldToLocal;
        var info = new MeshInfo
        {
            _Tag = new string[_value.Count],
            _Vertices = new Vector3[_value.Count * 4],
            _UV = new Vector2[_value.Count * 4],
            _Triangles = new int[_value.Count * 6],
        };
        for (var i = 0; i < _value.Count; i++)
        {
            var picture = _value[i];
            info._Tag[i] = picture._Tag;
            for (var c = 0; c < 4; c++)
            {
                info._Vertices[4 * i + c] = Vector3.Transform(c < picture._Pos.Length ? picture._Pos[c] : default, toSheet);
                info._UV[4 * i + c] = c < picture._UV.Length ? picture._UV[c] : default;
            }
        }
        if (!texts.TryGetValue(_key, out var stored) || !stored.Same(info)) texts[_key] = info;
        DrawSprites(_id);
    }

    /// <summary>Forgets what a text wanted from a sheet; the sheet's mesh stays until it is drawn again.</summary>
    public void RemoveTextInfo(int _id, InlineText _key)
    {
        if (_TextMeshInfo.TryGetValue(_id, out var texts)) texts.Remove(_key);
    }

    /// <summary>Forgets every text's pictures and leaves every sheet's mesh empty.</summary>
    public void ClearAllSprites()
    {
        foreach (var id in _TextMeshInfo.Keys.ToArray())
        {
            _TextMeshInfo[id] = [];
            DrawSprites(id);
        }
    }

    /// <summary>Builds a sheet's mesh from the pictures of every text that still exists and hands it to the sheet's drawable.</summary>
    public void DrawSprites(int id)
    {
        if (!_IndexSpriteGraphic.TryGetValue(id, out var drawable) || !_TextMeshInfo.TryGetValue(id, out var texts)) return;
        var mesh = drawable._Mesh;
        mesh.Clear();
        var white = Color.white;
        foreach (var (text, info) in texts)
        {
            if (text.IsDestroyed) continue;
            var first = mesh.CurrentVertCount;
            for (var v = 0; v < info._Vertices.Length; v++) mesh.AddVert(info._Vertices[v], white, info._UV[v]);
            for (var q = 0; q < info._Vertices.Length / 4; q++)
            {
                var b = first + 4 * q;
                mesh.AddTriangle(b, b + 1, b + 2);
                mesh.AddTriangle(b, b + 2, b + 3);
            }
        }
        drawable._SpriteGraphic.SetMesh(mesh);
        drawable._SpriteGraphic.UpdateMaterial();
    }

    /// <summary>Advances every picture of several frames together, <see cref="_AnimationSpeed"/> frames a second.</summary>
    public void DrawSpriteAnimation()
    {
        _animationTime += Time.DeltaTime * _AnimationSpeed;
        if (_animationTime < 1) return;
        _AnimationIndex++;
        foreach (var (id, texts) in _TextMeshInfo)
        {
            if (texts.Count == 0) continue;
            if (!_IndexSpriteGraphic.TryGetValue(id, out var drawable) || drawable._SpriteGraphic.m_spriteAsset is { _IsStatic: true }) continue;
            foreach (var info in texts.Values)
            {
                for (var i = 0; i < info._Tag.Length; i++)
                {
                    if (FindGroup(id, info._Tag[i]) is not { } group || group.listSpriteInfor.Count < 2) continue;
                    var uv = group.listSpriteInfor[_AnimationIndex % group.listSpriteInfor.Count].uv;
                    for (var c = 0; c < 4; c++) info._UV[4 * i + c] = c < uv.Length ? uv[c] : default;
                }
            }
            DrawSprites(id);
        }
        _animationTime = 0;
    }
}
