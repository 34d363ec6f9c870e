using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A scene object that a game server identifies by number: its server number, kind and logic switch,
/// with shortcuts to its transform (taken when the object wakes).
/// </summary>
public class Obj : Component
{
    protected ObjEnum m_objType = ObjEnum.BASE;
    protected bool m_bCanLogic;
    protected int m_serverId;
    protected Transform? m_objTransform;

    protected override void Awake() => m_objTransform = Transform;

    public ObjEnum ObjType => m_objType;

    public bool CanLogic
    {
        get => m_bCanLogic;
        set => m_bCanLogic = value;
    }

    public int ServerId
    {
        get => m_serverId;
        set => m_serverId = value;
    }

    public Transform? ObjTransform
    {
        get => m_objTransform;
        set => m_objTransform = value;
    }

    private Transform Node =>
        m_objTransform ?? throw new NullReferenceException("the object has no transform before it wakes");

    /// <summary>Position in the scene (world space).</summary>
    public Vector3 SPosition
    {
        get => Node.Position;
        set => Node.Position = value;
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 Position
    {
        get => Node.LocalPosition;
        set => Node.LocalPosition = value;
    }

    /// <summary>Turn in the scene.</summary>
    public Quaternion SRotation
    {
        get => Node.Rotation;
        set => Node.Rotation = value;
    }

    /// <summary>Turn relative to the parent.</summary>
    public Quaternion Rotation
    {
        get => Node.LocalRotation;
        set => Node.LocalRotation = value;
    }

    /// <summary>Size relative to the parent.</summary>
    public Vector3 Scale
    {
        get => Node.LocalScale;
        set => Node.LocalScale = value;
    }

    public string GameObjectName
    {
        get => Node.Object.Name;
        set => Node.Object.Name = value;
    }

    /// <summary>Sets the relative size to (fScale, fScale, fScale); nothing before the object wakes.</summary>
    public void SetScale(float fScale)
    {
        if (m_objTransform is not null) m_objTransform.LocalScale = new Vector3(fScale, fScale, fScale);
    }
}
