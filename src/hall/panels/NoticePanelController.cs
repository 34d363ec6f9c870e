using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The notice marquee: takes the queued notices (<see cref="GlobalData.noticeMegs"/>) one at a time and
/// scrolls each from right to left across the strip at a constant speed, starting the next one when the
/// previous one has moved far enough, and deactivates the panel when the last one has left. Text objects
/// are reused; a new one is cloned from <see cref="item"/> only when all are moving.
/// </summary>
public class NoticePanelController : Component
{
    /// <summary>The text objects of the marquee, reused.</summary>
    public List<Text> noticeText = [];

    /// <summary>Indexes into <see cref="noticeText"/> of the texts now moving, oldest first.</summary>
    public List<int> index = [];

    /// <summary>Seconds left until the next notice may start.</summary>
    public float nextTime;

    /// <summary>The text used for the latest notice.</summary>
    public int nowIndex = -1;

    /// <summary>Local x at which a notice's left edge starts.</summary>
    public int startX = 280;

    /// <summary>Width of the marquee background.</summary>
    public int bgWith = 546;

    /// <summary>Extra run beyond the background.</summary>
    public int endX = 60;

    /// <summary>Seconds per unit of travel.</summary>
    public float speed = 0.005f;

    /// <summary>Spacing term between consecutive notices.</summary>
    public int interval = 50;

    /// <summary>The template text, cloned when no free text exists.</summary>
    public Text? item;

    /// <summary>The latest scroll animation.</summary>
    [NonSerialized]
    public Tween? tweener;

    protected override void Update()
    {
        if (nextTime <= 0 && GlobalData.noticeMegs is { Count: > 0 })
        {
            setNoticeTextMessage();
            return;
        }
        if (nextTime > 0) nextTime -= Time.DeltaTime;
    }

    /// <summary>Starts the first queued notice now; nothing when the queue is absent or empty.</summary>
    public void setNoticeTextMessage()
    {
        var queue = GlobalData.noticeMegs;
        if (queue is not { Count: > 0 }) return;
        Object.SetAsLastSibling();
        var chosen = noticeText.FindIndex(t => t is { IsDestroyed: false } && !t.Object.ActiveSelf);
        if (chosen < 0)
        {
            if (item is null || item.IsDestroyed)
            {
                Log.Error($"{nameof(NoticePanelController)}: no template text to show a notice with");
                return;
            }
            noticeText.Add(CloneItem(item));
            chosen = noticeText.Count - 1;
        }

        var text = noticeText[chosen];
        var moving = text.Transform;
        text.Object.SetActive(true);
        moving.DOKill();
        moving.LocalPosition = new Vector3(startX, moving.LocalPosition.Y, 0);
        // a notice is the server's text, shown as it stands: markup in it is not obeyed
        text.SupportRichText = false;
        text.Value = queue[0];

        var width = text.PreferredWidth + bgWith + endX;
        nextTime = speed * width - speed * (bgWith - interval);
        if (nextTime < 0) nextTime = speed * (width + interval);
        index.Add(chosen);
        nowIndex = chosen;
        queue.RemoveAt(0);

        tweener = moving.DOLocalMoveX(startX - width, speed * width)
            .SetEase(Ease.Linear)
            .OnComplete(ScrollEnded);
    }

    private static Text CloneItem(Text template)
    {
        var copy = SceneObject.Instantiate(template.Object, template.Object.Parent);
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        return copy.GetComponent<Text>()!;
    }

    /// <summary>The oldest moving text has left: hide it, and the panel when no text moves any more.</summary>
    private void ScrollEnded()
    {
        if (index.Count == 0) return;
        var oldest = noticeText[index[0]];
        index.RemoveAt(0);
        if (!oldest.IsDestroyed) oldest.Object.SetActive(false);
        if (index.Count == 0 && !IsDestroyed) Object.SetActive(false);
    }
}
