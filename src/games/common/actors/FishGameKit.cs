using Engine;
using Engine.Audio;
using Game_Pasik.GameManager.Gdx;

namespace Game.FishTable;

/// <summary>
/// What a fish game's table actors take from their game: its catalogue (pictures, clips), its shared
/// state (the own seat and the room), its rules (bets and levels), and the hit shapes of its fish, bullets
/// and nets. One instance a game; each actor names its game's.
/// </summary>
public abstract class FishGameKit
{
    /// <summary>The game's name in log lines.</summary>
    public abstract string Name { get; }

    /// <summary>The game's catalogue in the current scene.</summary>
    public abstract TableCatalogue Catalogue { get; }

    public abstract FishTableContext Context { get; }

    public abstract FishTableRules Rules { get; }

    /// <summary>Fish kind to its hit shape, filled from the body file by the table's set-up.</summary>
    public abstract Dictionary<int, Polygon> FishShapes { get; }

    /// <summary>Bullet shapes by bullet level (0 to 4).</summary>
    public abstract IReadOnlyList<Polygon> BulletShapes { get; }

    /// <summary>Net shapes by bullet level (0 to 4).</summary>
    public abstract IReadOnlyList<Polygon> NetShapes { get; }

    /// <summary>Whether <paramref name="seat"/> is the player's own.</summary>
    public bool IsOwnSeat(int seat) => seat == Context.OrderID;

    /// <summary>The clip of that name; one that was not loaded fails.</summary>
    public AudioClip Clip(string name) =>
        Catalogue.GetSound(name) ?? throw new InvalidOperationException("the sound " + name + " was not loaded");

    /// <summary>
    /// Plays a catalogue clip once at the sound player's volume, from the player's kept one-shot players (a table
    /// plays these at every shot and hit); a clip the pack did not deliver is skipped.
    /// </summary>
    public void PlayOnce(string key)
    {
        if (Catalogue.GetSound(key) is { } clip) AudioManager.PlayShort(clip);
        else Log.Warning($"[{Name}] the sound {key} was not loaded");
    }

    /// <summary>Gives an actor back to its pool of the scene's pool registry.</summary>
    public static void Return(string pool, Component actor)
    {
        if (!actor.IsDestroyed && !actor.Object.IsDestroyed) SingletonInit<InitPool>.Instance?.Despawner(pool, actor.Transform);
    }
}
