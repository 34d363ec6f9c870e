using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;

/// <summary>
/// The network-state toast that the fish games show while their connection is lost: it sits 34 units
/// below the middle of the top edge of "Canvas" and names how the device reaches the network.
/// </summary>
public class NetMessage : Component
{
    public const string NoNetwork = "无可用网络";
    public const string MobileData = "正在使用4G";
    public const string Wifi = "正在使用Wifi";

    /// <summary>The text, on the object's first child.</summary>
    public Text? message;

    /// <summary>The background picture, on the object itself.</summary>
    public Image? back;

    /// <summary>Places the toast under the top edge at half size and names the current reachability.</summary>
    public void SetMessage()
    {
        TakeParts();
        if (Transform is RectTransform rt)
        {
            var canvas = World.Current.Find(PopupPlacement.CanvasName);
            if (canvas?.Transform is RectTransform canvasRect)
                rt.AnchoredPosition = new Vector2(0, canvasRect.Rect.height / 2 - 34);
            rt.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        }
        var text = Platform.Reachability.Current switch
        {
            NetworkReachability.NotReachable => NoNetwork,
            NetworkReachability.ReachableViaCarrierDataNetwork => MobileData,
            NetworkReachability.ReachableViaLocalAreaNetwork => Wifi,
            _ => null,
        };
        if (text is not null && message is not null) message.Value = text;
    }

    /// <summary>Shows <paramref name="text"/>; position and scale stay.</summary>
    public void SetMessage(string text)
    {
        TakeParts();
        if (message is not null) message.Value = text;
    }

    private void TakeParts()
    {
        back = GetComponent<Image>();
        message = Object.ChildCount > 0 ? Object.GetChild(0).GetComponent<Text>() : null;
    }
}
