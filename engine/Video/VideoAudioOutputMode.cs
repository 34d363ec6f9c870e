namespace Engine.Video;

/// <summary>Where a video player sends the video's sound track.</summary>
public enum VideoAudioOutputMode
{
    /// <summary>Nowhere: the video plays without sound.</summary>
    None,

    /// <summary>Straight to the audio device.</summary>
    Direct,
}
