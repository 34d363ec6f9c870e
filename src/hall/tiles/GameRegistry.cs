using Engine;

/// <summary>
/// The games the hall knows, as each registered itself from its own folder: the scene loader finds a
/// game's store here and the lobby fills its game row from here, in the order of the game ids. The hall
/// names no game; the app registers every game with <see cref="Default"/>.
/// </summary>
public sealed class GameRegistry
{
    private readonly object _sync = new();
    private readonly SortedDictionary<int, GameRegistration> _byId = new();

    /// <summary>The registry of the running hall.</summary>
    public static GameRegistry Default { get; } = new();

    /// <summary>Registers a game, replacing what the same id registered before.</summary>
    public void Register(GameRegistration game)
    {
        ArgumentNullException.ThrowIfNull(game);
        lock (_sync) _byId[game.GameID] = game;
    }

    /// <summary>Forgets a game.</summary>
    public void Unregister(int gameId)
    {
        lock (_sync) _byId.Remove(gameId);
    }

    /// <summary>Every registered game, by game id.</summary>
    public IReadOnlyList<GameRegistration> Games
    {
        get
        {
            lock (_sync) return _byId.Values.ToList();
        }
    }

    /// <summary>The game registered under <paramref name="gameId"/>, if any.</summary>
    public GameRegistration? Find(int gameId)
    {
        lock (_sync) return _byId.GetValueOrDefault(gameId);
    }

    /// <summary>
    /// Adds the card of every registered game that has one to <paramref name="container"/> (whatever holds
    /// the cards), by game id; a game that cannot be played yet registers no card and gets none.
    /// </summary>
    public void FillCards(TemplateBuilder container)
    {
        foreach (var game in Games)
        {
            if (game.Card is { } card) container.Child(game.Name, card);
        }
    }
}
