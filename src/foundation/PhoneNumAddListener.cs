using Engine;

/// <summary>A placeholder component placed on the phone-number fields of the scenes; it does nothing.</summary>
public class PhoneNumAddListener : Component
{
}
