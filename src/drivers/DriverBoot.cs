using Engine;
using Engine.Platform;
using Game_Baccara.Client;
using Game_Orbak.Client;

namespace Game.Drivers;

/// <summary>Starts the end-to-end drivers the command line asks for, once the app has loaded its first scene.</summary>
public static class DriverBoot
{
    /// <summary>Hooks the drivers' start-up to the first scene load of the current world.</summary>
    public static void OnFirstScene(ICommandLine commandLine)
    {
        var booted = false;
        SceneManager.SceneLoaded += First;

        void First(Scene _)
        {
            if (booted) return;
            booted = true;
            SceneManager.SceneLoaded -= First;
            Boot(commandLine);
        }
    }

    /// <summary>Runs each driver's start-up hook; asking for both at once ends the run as a failure.</summary>
    public static void Boot(ICommandLine commandLine)
    {
        if (commandLine.HasFlag(BaccaraP8Driver.Switch) && commandLine.HasFlag(OrbakP8Driver.Switch))
        {
            Log.Error("drivers: " + BaccaraP8Driver.Switch + " and " + OrbakP8Driver.Switch + " cannot run together");
            DriverVerdict.Give(false);
            Platform.Quit.RequestQuit();
            return;
        }
        OrbakP8Driver.Boot(commandLine);
        BaccaraP8Driver.Boot(commandLine);
    }
}
