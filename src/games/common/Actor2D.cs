using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Base of every table actor (fish, bullets, cannons, nets, coins, ...): a 2D element of the table's
/// user interface with a position in layout units and a turn in degrees about the table's normal
/// (positive counter-clockwise with y up). Its layout rectangle is looked up once, when the object
/// wakes, and then <see cref="MyInit"/> runs, once per scene object; pool reuse does not run it again.
/// </summary>
public abstract class Actor2D : Component
{
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>The actor's layout rectangle (its 2D transform), kept from the wake on.</summary>
    protected Transform? rectTransform;

    private float _rotation;
    private Quaternion _writtenTurn;
    private bool _rotationWritten;

    private Transform Rect => rectTransform ?? Transform;

    protected override void Awake()
    {
        rectTransform = Transform;
        MyInit();
    }

    /// <summary>The actor's own set-up, once per scene object when it wakes.</summary>
    protected abstract void MyInit();

    /// <summary>
    /// The anchored position: the pivot's offset from the anchor in the parent element (for an
    /// element without a layout rectangle of its own, its local position).
    /// </summary>
    private Vector2 Anchored => Rect is RectTransform rt
        ? rt.AnchoredPosition
        : new Vector2(Rect.LocalPosition.X, Rect.LocalPosition.Y);

    /// <summary>X of the anchored position.</summary>
    public float X => Anchored.X;

    /// <summary>Y of the anchored position.</summary>
    public float Y => Anchored.Y;

    public void SetPosition(float x, float y)
    {
        var rect = Rect;
        if (rect is RectTransform rt)
        {
            rt.AnchoredPosition = new Vector2(x, y);
            return;
        }
        rect.LocalPosition = new Vector3(x, y, rect.LocalPosition.Z);
    }

    public void SetPosition(Vector2 v) => SetPosition(v.X, v.Y);

    /// <summary>
    /// The turn about the table's normal in degrees. A write sets a pure turn of that many degrees
    /// (any value, not normalised) and a read gives it back as written; a turn set by other code is
    /// read as its angle in [0, 360).
    /// </summary>
    public float Rotation
    {
        get
        {
            var turn = Rect.LocalRotation;
            if (_rotationWritten && turn == _writtenTurn) return _rotation;
            return Rect.LocalEulerAngles.Z;
        }
        set
        {
            var rect = Rect;
            rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * DegToRad);
            _writtenTurn = rect.LocalRotation;
            _rotation = value;
            _rotationWritten = true;
        }
    }
}
