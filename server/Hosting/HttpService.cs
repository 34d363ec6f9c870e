using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Server.Hosting;

/// <summary>One Kestrel server on 127.0.0.1 with the routes its owner maps.</summary>
internal sealed class HttpService : IRunningService
{
    private readonly WebApplication _app;

    private HttpService(WebApplication app, int port)
    {
        _app = app;
        Port = port;
    }

    public int Port { get; }

    /// <summary>Binds the port (0 picks a free one), maps the routes and starts serving.</summary>
    /// <exception cref="IOException">The port cannot be bound.</exception>
    public static async Task<HttpService> StartAsync(int port, long maxRequestBody, Action<WebApplication> map, CancellationToken ct)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = maxRequestBody;
            kestrel.Listen(IPAddress.Loopback, port);
        });
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        app.UseRouting();
        map(app);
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
        e is IOException || e.InnerException is SocketException || e is SocketException;

    public async ValueTask DisposeAsync()
    {
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(grace.Token);
        await _app.DisposeAsync();
    }
}
