using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Hall.Server.Hosting;

/// <summary>
/// One Kestrel server on 127.0.0.1 that hands every request to one handler. A handler that throws is
/// logged and answered with status 500 when nothing was sent yet, so a fault never ends the server.
/// </summary>
internal sealed class HttpService : IRunningService
{
    private readonly WebApplication _app;

    private HttpService(WebApplication app, int port)
    {
        _app = app;
        Port = port;
    }

    public int Port { get; }

    /// <summary>Binds the port (0 picks a free one) and starts serving.</summary>
    /// <exception cref="IOException">The port cannot be bound.</exception>
    public static async Task<HttpService> StartAsync(string name, int port, long maxRequestBody, RequestDelegate handle, Action<string> log, CancellationToken ct)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = maxRequestBody;
            kestrel.Listen(IPAddress.Loopback, port);
        });
        var app = builder.Build();
        app.Run(async context =>
        {
            try
            {
                await handle(context);
            }
            catch (Exception e) when (e is not OperationCanceledException || !context.RequestAborted.IsCancellationRequested)
            {
                log($"[{name}] {context.Request.Method} {context.Request.Path} failed: {e}");
                if (!context.Response.HasStarted)
                {
                    context.Response.Clear();
                    context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                }
            }
        });
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new HttpService(app, new Uri(address).Port);
    }

    /// <summary>True when starting failed because the port is taken or not allowed.</summary>
    public static bool IsBindFailure(Exception e) =>
        e is IOException or SocketException || e.InnerException is SocketException;

    public async ValueTask DisposeAsync()
    {
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(grace.Token);
        await _app.DisposeAsync();
    }
}
