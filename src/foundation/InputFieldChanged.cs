using Engine;
using Engine.UI;

/// <summary>Hides the placeholder text (the child "Placeholder") of an input field while the field has the focus.</summary>
public class InputFieldChanged : Component
{
    protected override void Start()
    {
        var trigger = AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.Select, _ => Placeholder().SetActive(false));
        trigger.Add(EventTriggerType.Deselect, _ => Placeholder().SetActive(true));
    }

    /// <summary>Fails with a null reference when the field has no placeholder child.</summary>
    private SceneObject Placeholder() => Transform.Find("Placeholder")!.Object;
}
