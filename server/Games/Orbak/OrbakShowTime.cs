namespace Hall.Server.Games.Orbak;

/// <summary>
/// How long the client's draw show of a round runs, from the draw result to the wheel standing ready for the
/// next round, so that the server's SHOWING phase can last until it has ended and every player has the whole
/// of the next betting phase. The client plays the show in fixed steps: the spin with the centre turning
/// (10.5 s), the winning figure's hop (1.5 s), the close-up held 10 s, the camera back (1.5 s), the hop back
/// (1.5 s) and the lights shown again one by one (2.4 s): 27.4 s. A special prize plays its own show in place
/// of the spin, in the middle or at the end of it, only when its test on the bets the client's board holds
/// passes: the board holds the bets of the viewer's seat and of its partner seat (the other seat of the pair),
/// the viewer in the board's seat 1 and the partner in its seat 0, which is where the seats a special names
/// land. All lengths in seconds.
/// </summary>
internal static class OrbakShowTime
{
    public const double Spin = 10.5, Hop = 1.5, CloseUp = 10, CameraBack = 1.5, Lights = 2.4;

    /// <summary>A round without a special prize.</summary>
    public const double Plain = Spin + Hop + CloseUp + CameraBack + Hop + Lights;

    /// <summary>One stop of the train: the wheel's spin, the hop, a close-up of 3 s there and back, the hop back, the lights.</summary>
    public const double TrainStop = Spin + Hop + CameraBack + 3 + CameraBack + Hop + Lights;

    /// <summary>The finishing of a carried 开心30s: its score flash in the next round's show.</summary>
    public const double Happy30Finish = 6;

    /// <summary>The wheel's own seat numbers of the viewer and of its partner on the board.</summary>
    private const int ViewerPlace = 1, PartnerPlace = 0;

    /// <summary>A seat takes part in 开心30s, 大吉大利 and 恭喜发财 above 200 cabinet coins of 10 points.</summary>
    private const long CabinetPoints = 10, TakesPart = 200;

    /// <summary>
    /// The show of draw record <paramref name="res"/> for one viewer: its own stakes of the round by grid, its
    /// partner's (none without a partner), and whether its show finishes a 开心30s of the round before.
    /// </summary>
    public static double Of(int[] res, long[] viewer, long[]? partner, bool happy30Finish)
    {
        var grid = res[0];
        var block = res[OrbakRules.BlockStart..(OrbakRules.BlockStart + OrbakRules.BlockLength)];
        var code = block[0];
        long[][] board = partner is null ? [viewer] : [viewer, partner];
        var anyBet = board.Any(b => b.Any(s => s > 0));
        var finish = happy30Finish ? Happy30Finish : 0;
        if (!anyBet || code == OrbakRules.NoSpecial)
        {
            return Plain + finish;
        }
        long[]? At(int place) => place == ViewerPlace ? viewer : place == PartnerPlace ? partner : null;
        bool BetOn(int place, Func<int, bool> grids) => At(place) is { } b && Enumerable.Range(0, OrbakRules.GridCount).Any(g => grids(g) && b[g] > 0);
        bool AnyOn(Func<int, bool> grids) => board.Any(b => Enumerable.Range(0, OrbakRules.GridCount).Any(g => grids(g) && b[g] > 0));
        bool TakePart(long above) => board.Any(b => b.Sum() / CabinetPoints > above);
        return code switch
        {
            // shown in place of the spin: when their test fails, nothing at all is shown
            OrbakRules.GoldShare => block[2] < 320001 ? 13 : 0,
            OrbakRules.SameAnimal => grid < OrbakRules.GridCount && AnyOn(g => g / 3 == grid / 3) ? 17 : 0,
            OrbakRules.SameColour => grid < OrbakRules.GridCount && AnyOn(g => g % 3 == grid % 3) ? 35.5 : 0,
            OrbakRules.GrandSlam => 23,
            OrbakRules.Train => block[2] <= 10000 ? 14 + (Math.Max(block[2], 0) * TrainStop) : 0,
            // after the close-up
            OrbakRules.LuckyJp => Plain + finish + LuckyJp(block, grid, BetOn),
            OrbakRules.LuckyGrandSlam => Plain + finish + (BetOn(block[1], _ => true) ? 26 : 0),
            OrbakRules.LuckyJackpot => Plain + finish + (block[2] <= 10000 && BetOn(block[1], _ => true) ? 32 : 0),
            OrbakRules.AllWin => Plain + finish + 14,
            // in place of the settlement, a second after the wheel stopped
            OrbakRules.HalfRealm => Plain + 1 + 14,
            // at the end, after the lights
            OrbakRules.Happy30 => Plain + (TakePart(TakesPart) ? 13 : 0),
            OrbakRules.LuckyPair or OrbakRules.Fortune => Plain + (TakePart(TakesPart) ? 16 : 0),
            OrbakRules.HundredFold => Plain + (TakePart(0) ? 16 : 0),
            _ => Plain + finish,
        };
    }

    /// <summary>幸运JP: a reveal of 9 s per lucky seat and 13 s after them, when a lucky seat bet on the winning grid.</summary>
    private static double LuckyJp(int[] block, int grid, Func<int, Func<int, bool>, bool> betOn)
    {
        int first = block[1], second = block[3];
        if (block[2] > 9 || block[4] > 9)
        {
            return 0;
        }
        static bool Seat(int s) => s is >= 0 and < OrbakRules.SeatCount;
        if (!Seat(first) && Seat(second))
        {
            first = second;
        }
        if (!Seat(second))
        {
            if (!Seat(first))
            {
                return 0;
            }
            second = first;
        }
        if (!betOn(first, g => g == grid) && !betOn(second, g => g == grid))
        {
            return 0;
        }
        return first == second ? 22 : 31;
    }
}
