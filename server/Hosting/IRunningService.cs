namespace Hall.Server.Hosting;

/// <summary>A service that listens on 127.0.0.1; disposing it stops it and closes its connections.</summary>
public interface IRunningService : IAsyncDisposable
{
    /// <summary>The port it is bound to (the real one when port 0 was asked for).</summary>
    int Port { get; }
}
