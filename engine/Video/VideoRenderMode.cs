namespace Engine.Video;

/// <summary>Where a video player puts its frames.</summary>
public enum VideoRenderMode
{
    /// <summary>Into <see cref="VideoPlayer.TargetTexture"/>.</summary>
    RenderTexture,

    /// <summary>Only into <see cref="VideoPlayer.Texture"/>, for code to read.</summary>
    APIOnly,
}
