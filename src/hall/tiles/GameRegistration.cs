using Engine;

/// <summary>
/// What one game gives the hall when it registers: its id and switch key, the store the hall scene loader
/// takes the scene template from, and its card in the lobby's game row (none while the game cannot be
/// played yet).
/// </summary>
public sealed record GameRegistration(int GameID, string Name)
{
    /// <summary>The folder of the game's assets in its packs; with <see cref="LoadAsset"/>, the scene loader's store.</summary>
    public Func<string>? MainPath { get; init; }

    /// <summary>Loads a template out of one of the game's pack parts (path, part).</summary>
    public Func<string, int, Template?>? LoadAsset { get; init; }

    /// <summary>Builds the game's card; it goes into the lobby's game row under <see cref="Name"/>.</summary>
    public Action<TemplateBuilder>? Card { get; init; }
}
