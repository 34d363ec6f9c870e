using System.Collections;
using Engine;
using Newtonsoft.Json.Linq;

/// <summary>What the connect, close and enter handlers of a game connection report to the routine waiting for them, across threads.</summary>
internal sealed class EnterState
{
    private int _isOpen;
    private JObject? _jd;

    /// <summary>While connecting: 0 waiting, 1 connected, 2 failed. While entering: 0 waiting, 1 closed.</summary>
    public int isOpen
    {
        get => Volatile.Read(ref _isOpen);
        set => Volatile.Write(ref _isOpen, value);
    }

    /// <summary>The enter reply once it arrived.</summary>
    public JObject? jd
    {
        get => Volatile.Read(ref _jd);
        set => Volatile.Write(ref _jd, value);
    }

    /// <summary>The connect handler: records the connect result in <see cref="isOpen"/>.</summary>
    public bool OnOpen(object? obj)
    {
        isOpen = obj is true ? 1 : 2;
        return true;
    }

    /// <summary>Waits as long as it takes for the connect result, then <paramref name="pause"/> seconds more.</summary>
    public IEnumerator WaitForOpen(double pause)
    {
        while (isOpen == 0) yield return null;
        yield return Wait.Seconds(pause);
    }

    /// <summary>The close handler while entering: records the closed connection in <see cref="isOpen"/>.</summary>
    public bool OnClosed(object? obj)
    {
        isOpen = 1;
        return true;
    }

    /// <summary>The enter reply handler: keeps a reply object in <see cref="jd"/>.</summary>
    public bool OnEnterReply(object? obj)
    {
        if (obj is JObject reply) jd = reply;
        return true;
    }
}
