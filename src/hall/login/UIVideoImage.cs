using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;

namespace Game.Login;

/// <summary>
/// Shows the video player of its object in the 2D interface: in <see cref="UIMode.RawImage"/> mode
/// the raw image shows the player's texture; in <see cref="UIMode.Image"/> mode the player draws into
/// <see cref="movie"/>, whose frame the image shows as its sprite.
/// </summary>
public class UIVideoImage : Component
{
    public enum UIMode
    {
        None = 0,
        Image = 1,
        RawImage = 2,
    }

    /// <summary>Raised when the video reached its end.</summary>
    public sealed class VideoPlayerFinishedEvent : UIEvent
    {
        protected override PersistentEvent CreateEmpty() => new VideoPlayerFinishedEvent();
    }

    public UIMode UGUI;

    [NonSerialized]
    public RenderTexture? movie;

    [NonSerialized]
    public VideoPlayer? player;

    [NonSerialized]
    public Image? image;

    [NonSerialized]
    public RawImage? rawImage;

    public VideoPlayerFinishedEvent videoPlayerFinished = new();

    private Sprite? _sprite;

    protected override void Awake()
    {
        movie = new RenderTexture(Screen.Width, Screen.Height, 24);
        player = GetComponent<VideoPlayer>();
        if (player is null) return;
        player.SendFrameReadyEvents = true;
        if (UGUI == UIMode.RawImage)
        {
            rawImage = GetComponent<RawImage>();
            player.RenderMode = VideoRenderMode.APIOnly;
        }
        else if (UGUI == UIMode.Image)
        {
            image = GetComponent<Image>();
            player.RenderMode = VideoRenderMode.RenderTexture;
            player.TargetTexture = movie;
        }
    }

    protected override void Update()
    {
        if (player is null) return;
        if (UGUI == UIMode.Image)
        {
            if (image is null || player.TargetTexture?.Contents is not { } frame) return;
            // one sprite serves every frame: it takes the new frame's pixels
            if (_sprite is null)
            {
                _sprite = new Sprite(frame) { Pivot = new Vector2(0.5f, 0.5f), Name = "video" };
            }
            else if (!ReferenceEquals(_sprite.Texture, frame))
            {
                _sprite.Texture = frame;
                _sprite.Rect = new Rect(0, 0, frame.Width, frame.Height);
                image.Sprite = null;
            }
            if (!ReferenceEquals(image.Sprite, _sprite)) image.Sprite = _sprite;
        }
        else if (UGUI == UIMode.RawImage)
        {
            if (rawImage is not null && player.Texture is { } texture) rawImage.Texture = texture;
        }
    }

    /// <summary>The player's end of the video: raises <see cref="videoPlayerFinished"/>.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "The video player's loop-point callback passes the player.")]
    public void OnVideoLoopOrPlayFinished(VideoPlayer vp) => videoPlayerFinished.Invoke();
}
