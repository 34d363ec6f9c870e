using System.Numerics;
using Engine;
using Engine.UI;

namespace Brag_Sieve_Drag;

/// <summary>
/// Lets the player drag its object straight up from where it was at <see cref="Init"/>; pulled 100
/// units up, the object hides, the action runs and the object goes back to its start. The pointer's
/// screen y is taken as a world y, which suits a canvas whose world units are screen pixels.
/// </summary>
public class DragScript : Component, IBeginDragHandler, IDragHandler, IDropHandler
{
    /// <summary>Whether dragging is allowed now.</summary>
    public delegate bool DragAction();

    /// <summary>How far above the start the drag triggers the action.</summary>
    private const float TriggerHeight = 100f;

    public DragAction? OnDragAction;
    public Action? DoSth;
    public Vector3 position;
    public float x;
    public float z;

    /// <summary>Keeps the two callbacks and records the object's world position as the start.</summary>
    public void Init(DragAction funcDrag, Action doSth)
    {
        OnDragAction = funcDrag;
        DoSth = doSth;
        position = Transform.Position;
        x = position.X;
        z = position.Z;
    }

    /// <summary>Needs <see cref="Init"/> first: without the drag callback it fails with a null reference.</summary>
    public void OnBeginDrag(PointerEventData eventData) => OnDragAction!();

    public void OnDrag(PointerEventData eventData)
    {
        if (!OnDragAction!()) return;
        var y = eventData.Position.Y;
        // the object only follows the pointer upward
        if (position.Y > y) return;
        Transform.Position = new Vector3(x, y, z);
        if (y - position.Y >= TriggerHeight)
        {
            Object.SetActive(false);
            DoSth?.Invoke();
            Transform.Position = position;
        }
    }

    public void OnDrop(PointerEventData eventData) => Transform.Position = position;

    /// <summary>Forgets the drag callback; the action stays.</summary>
    public void Dispose() => OnDragAction = null;
}
