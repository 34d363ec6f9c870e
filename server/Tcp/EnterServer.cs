using Hall.Server.Hosting;

namespace Hall.Server.Tcp;

/// <summary>
/// The server of a port whose game logic lives elsewhere (the script-driven card games, the chat room):
/// it answers the enter handshake and nothing else.
/// </summary>
public static class EnterServer
{
    /// <param name="allowAction">Also read the command number from "Action" (the chat room's form).</param>
    public static GameServerFactory Factory(bool allowAction = false) => (context, _) =>
    {
        var server = new MessageServer(context.Name, context.Log, allowAction, context.Limits, context.Clock);
        EnterCommand.Register(server, context.Accounts);
        server.Start(context.Port);
        return Task.FromResult<IRunningService>(server);
    };
}
