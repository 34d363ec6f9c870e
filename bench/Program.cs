/*
 * Picks what to run by the first argument: a known word starts its own probe with the arguments
 * after it, and anything else goes to BenchmarkDotNet's switcher unchanged.
 */
using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["paired-echo", ..])
        {
            // Reads a comma-separated list, so "100,4096" gives two numbers; a missing argument
            // gives the fallback, and text that is no number throws.
            int[] Ints(int at, int[] otherwise) => args.Length > at
                ? args[at].Split(',').Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray()
                : otherwise;
            Transport.PairedEcho.Run(Ints(1, [200])[0], Ints(2, [100, 4096]), Ints(3, [1, 32]));
            return;
        }
        if (args is ["frames", var scene, ..])
        {
            Scenes.FrameProbe.Run(scene, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3600, args.Contains("--sample"));
            return;
        }
        if (args is ["show", ..])
        {
            // Exit ends the process with the probe's result as its code, so the switcher below is
            // not reached.
            Environment.Exit(Scenes.ShowProbe.Run(args[1..]));
        }
        if (args is ["scenes", ..])
        {
            Environment.Exit(Scenes.SceneFrameBench.Run(args[1..]));
        }
        if (args is ["peer-flood", ..])
        {
            Server.PeerFlood.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20,
                args.Length > 2 ? args[2] : "fenla");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
