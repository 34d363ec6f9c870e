using Engine;

namespace SlotKit;

/// <summary>Sets the big, small or equals flag on its own animator; the layout binds its buttons to these.</summary>
public abstract class SlotGamingSize<TGame> : Component where TGame : ISlotGame
{
    public const string BigFlag = "Big";
    public const string SmallFlag = "Small";
    public const string EqualsFlag = "Equals";

    /// <summary>The animator of this object, taken when the component starts.</summary>
    public Animator? Anim;

    protected override void Start() => Anim = GetComponent<Animator>();

    public void Big() => Set(big: true, small: false, equals: false);

    public void Small() => Set(big: false, small: true, equals: false);

    public void Equals() => Set(big: false, small: false, equals: true);

    /// <summary>Clears all three flags.</summary>
    public void Normal() => Set(big: false, small: false, equals: false);

    private void Set(bool big, bool small, bool equals)
    {
        if (Anim is null) return;
        Anim.SetBool(BigFlag, big);
        Anim.SetBool(SmallFlag, small);
        Anim.SetBool(EqualsFlag, equals);
    }
}
