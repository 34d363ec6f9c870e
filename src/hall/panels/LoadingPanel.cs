using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The loading overlay: a spinner turning once a second clockwise and a text, closing itself when
/// <see cref="TimeOut"/> runs out unless its owner cleared <see cref="IsTimeOut"/>. Its users
/// instantiate "AB/LoadingPanel" under "Canvas" themselves.
/// </summary>
public class LoadingPanel : BasePanel
{
    public const float DefaultTimeOut = 15f;

    public Image? Img;
    public Text? Txt;

    /// <summary>Seconds left; it keeps counting down while <see cref="IsTimeOut"/> is cleared.</summary>
    public float TimeOut = DefaultTimeOut;

    /// <summary>The overlay closes itself when <see cref="TimeOut"/> runs out.</summary>
    public bool IsTimeOut = true;

    /// <summary>On time-out only hide and rearm, instead of closing for good.</summary>
    public bool IsLTS;

    protected override void Update()
    {
        Img?.Transform.Rotate(new Vector3(0, 0, -360f * Time.DeltaTime));
        CheckHide();
        TimeOut -= Time.DeltaTime;
        if (IsTimeOut && TimeOut < 0)
        {
            if (!IsLTS)
            {
                Hide();
            }
            else
            {
                TimeOut = DefaultTimeOut;
                LTSHide();
            }
        }
    }

    /// <summary>Deactivates the overlay without destroying it.</summary>
    public void LTSHide() => Object.SetActive(false);
}
