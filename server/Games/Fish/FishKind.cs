namespace Hall.Server.Games.Fish;

/// <summary>
/// One fish kind of a game as the server plays it: what a kill pays (a multiple of the bet, drawn from
/// <see cref="Multiple"/> to <see cref="MaxMultiple"/> at each kill), how fast it swims, how far it
/// stays outside the field when it enters and leaves (<see cref="Size"/>, about half its picture), how
/// often it comes (<see cref="Weight"/> against the other kinds), how many swim together and whether
/// one of a school may carry a ring.
/// </summary>
internal sealed record FishKind(int Id, int Multiple, int MaxMultiple, int MinSpeed, int MaxSpeed, int Size, int Weight)
{
    /// <summary>The most fish of this kind that come as one school.</summary>
    public int School { get; init; } = 1;

    /// <summary>A fish of this kind may carry a ring (a ring kill takes the fish of its kind with it).</summary>
    public bool RingCarrier { get; init; }

    /// <summary>A kill of this kind is played as the game's special kill ("IRA").</summary>
    public bool Special { get; init; }

    /// <summary>The multiple of one kill.</summary>
    public int DrawMultiple(Random random) => MaxMultiple > Multiple ? random.Next(Multiple, MaxMultiple + 1) : Multiple;

    /// <summary>
    /// A kind table from rows of (multiple, highest multiple, weight), kind 0 first, with speeds and sizes
    /// by the kind's place in five bands of rising size: <paramref name="bands"/> gives the first kind of
    /// bands 1 to 4, <paramref name="scale"/> stretches sizes and speeds to the field.
    /// </summary>
    public static FishKind[] Table(float scale, int[] bands, params (int Multiple, int MaxMultiple, int Weight)[] rows)
    {
        // Per band: slowest and fastest speed, size, school.
        (int Min, int Max, int Size, int School)[] look =
        [
            (90, 130, 50, 5),
            (70, 100, 80, 4),
            (55, 80, 120, 3),
            (45, 65, 170, 1),
            (35, 50, 230, 1),
        ];
        var kinds = new FishKind[rows.Length];
        for (var id = 0; id < rows.Length; id++)
        {
            var band = bands.Count(first => id >= first);
            var (min, max, size, school) = look[band];
            kinds[id] = new FishKind(id, rows[id].Multiple, Math.Max(rows[id].Multiple, rows[id].MaxMultiple),
                (int)(min * scale), (int)(max * scale), (int)(size * scale), rows[id].Weight)
            {
                School = school,
            };
        }
        return kinds;
    }
}
