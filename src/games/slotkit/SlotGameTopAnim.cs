using Engine;

namespace SlotKit;

/// <summary>The banner above the reels: one animator per child, switched between an idle and a spinning look by speeds and visibility.</summary>
public abstract class SlotGameTopAnim<TGame> : Component where TGame : ISlotGame
{
    /// <summary>Animator i is the animator of child i (empty where the child has none).</summary>
    public Animator?[] anims = Array.Empty<Animator?>();

    public void InitComponent()
    {
        var children = Object.Children;
        anims = new Animator?[children.Count];
        for (var i = 0; i < children.Count; i++)
            anims[i] = children[i].GetComponent<Animator>();
    }

    /// <summary>Every animator's speed: 0 freezes, 1 is normal.</summary>
    public void SetAnimSpeed(int speed)
    {
        foreach (var anim in anims)
            if (anim is not null)
                anim.Speed = speed;
    }

    /// <summary>Animator i's speed becomes entry i; there must be a speed for every animator.</summary>
    public void SetAnimSpeed(int[] speeds)
    {
        ArgumentNullException.ThrowIfNull(speeds);
        if (speeds.Length < anims.Length)
            throw new ArgumentException($"{anims.Length} banner animators need as many speeds, not {speeds.Length}", nameof(speeds));
        for (var i = 0; i < anims.Length; i++)
            if (anims[i] is { } anim)
                anim.Speed = speeds[i];
    }

    public void SetAnimSpeed(int count, int speed)
    {
        if (Anim(count) is { } anim)
            anim.Speed = speed;
    }

    public void AnimSetActive(int count, bool active) => Anim(count)?.Object.SetActive(active);

    private Animator? Anim(int count) => count >= 0 && count < anims.Length ? anims[count] : null;
}
