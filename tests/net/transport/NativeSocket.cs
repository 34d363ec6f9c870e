using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Tests.Net.Transport;

/// <summary>
/// Shuts a socket's sending side down underneath the socket object, which still reports itself connected:
/// the next send then fails at once instead of completing later.
/// </summary>
internal static class NativeSocket
{
    public static void ShutdownSending(Socket socket)
    {
        var result = OperatingSystem.IsWindows()
            ? WinShutdown(socket.Handle, 1)
            : UnixShutdown((int)socket.Handle, 1);
        Assert.Equal(0, result);
    }

    [DllImport("libc", EntryPoint = "shutdown")]
    private static extern int UnixShutdown(int socket, int how);

    [DllImport("ws2_32", EntryPoint = "shutdown")]
    private static extern int WinShutdown(nint socket, int how);
}
