/// <summary>What a <see cref="DelayedDestroy"/> does with its object.</summary>
public enum ActionType
{
    OnlyActivate = 0,
    OnlyDeactivate = 1,
    OnlyDestroy = 2,
    DeactivateAndDestroy = 3,
    ActivateAndDestroy = 4,
}
