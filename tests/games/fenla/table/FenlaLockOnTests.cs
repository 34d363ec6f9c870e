/*
 * Drives lock-on through a running table and checks it from two sides: the table's own state
 * (IsLock, LockFishCode, sights) and the UserShoot requests the table sends. A test first calls
 * AtTable, then adds fish with chosen codes, presses the lock button or taps a fish, and lets
 * frames pass by Step or Run. The shot timer ShootTime links the parts, because the automatic
 * choice and the shots both come when it runs out. A lock code of -1 means no target throughout,
 * so 0 stays a valid fish code.
 */
using System.Numerics;
using Assets.Code.Fenla;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla.Table;

/// <summary>
/// Lock-on at the table: the automatic choice by rank, the tap on a fish, the lock shots at every shot
/// interval aimed at where the fish is then, the seats' sights, and the ways lock-on ends.
/// </summary>
public sealed class FenlaLockOnTests : FenlaTableHost
{
    /// <summary>At the table in fast fire (a shot every 0.3 s).</summary>
    private void AtTable(long gold = 500_000)
    {
        // The room comes first: the Table property throws until the table layout exists, and the
        // launch button below is reached through it.
        EnterRoom(1);
        Seats(gold, (2, 300_000, 99));
        Table.BtnAddLaunch_OnClick();
    }

    private Fenla_LockOn LockOn => Table.Table.LockOn;

    /// <summary>
    /// Builds a new list from the recorded requests at each call, so a result taken before a Step
    /// does not show the shots of that step.
    /// </summary>
    private List<JObject> Shots() => RequestsOf(UserCmd.UserShoot).Select(r => r.Data).ToList();

    /// <summary>
    /// Gives an angle in the form the request carries it, one decimal with halves to the even
    /// digit: 12.25 becomes 12.2. Computed aims must pass through here before they are compared
    /// with a sent Angle.
    /// </summary>
    private static double Rounded(float angle) => Math.Round(angle, 1, MidpointRounding.ToEven);

    /// <summary>Fish as (kind, props, x): the code is 100 plus the place in the list.</summary>
    public static TheoryData<string, (int Kind, int Props, float X)[], int> Choices => new()
    {
        { "only small fish: none", [(3, 0, 300), (9, 0, 400)], -1 },
        { "kind 10 (rank 11) over kind 20 (rank 8)", [(20, 0, 300), (10, 0, 400)], 101 },
        { "kind 25 (rank 25) over kind 21 (rank 24)", [(21, 0, 300), (25, 0, 400)], 101 },
        { "of two of a kind the first", [(12, 0, 300), (12, 0, 400)], 100 },
        { "a big fish on the edge is no candidate", [(12, 0, 0), (11, 0, 400)], 101 },
        { "a prop fish off the field is one", [(3, 1, -50), (2, 0, 400)], 100 },
        { "a prop fish first gives way to a higher big fish", [(5, 1, 300), (12, 0, 400)], 101 },
        { "a prop fish first keeps its place before a lower prop fish", [(5, 1, 300), (4, 1, 400)], 100 },
        { "a prop fish first gives way to a higher prop fish", [(5, 1, 300), (6, 1, 400)], 101 },
        { "a prop fish first keeps kind 10 (not above 10) away", [(9, 1, 300), (10, 0, 400)], 100 },
        { "a small best gives way to a prop fish", [(10, 0, 300), (3, 1, 400)], 101 },
    };

    /// <summary>
    /// Calls ChooseTarget directly with lock-on switched off, so neither the shot timer nor a tap
    /// can affect the choice. Row two, for example, puts kind 20 in as code 100 and kind 10 as code
    /// 101, and expects 101.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void The_automatic_choice_takes_the_highest_ranked_lockable_fish(string what, (int Kind, int Props, float X)[] fish, int chosen)
    {
        AtTable();
        AddFish([.. fish.Select((f, i) => FishRecord(f.Kind, 100 + i, f.X, 300, props: f.Props))]);

        // No target comes back as null and is turned into -1, which cannot be mistaken for a fish
        // because the codes here start at 100.
        Assert.True((LockOn.ChooseTarget()?.Code ?? -1) == chosen, what);
    }

    /// <summary>
    /// Lock-on without a lockable fish must not fire by itself, yet must leave firing by hand
    /// working, with shots that carry no target.
    /// </summary>
    [Fact]
    public void Lock_on_starts_without_a_target_and_with_small_fish_only_the_ordinary_fire_runs()
    {
        AtTable();
        Assert.Equal((false, -1), (Table.IsLock, Table.LockFishCode));
        AddFish(FishRecord(3, 0, 424.75f, 444.1f)); // a fish of code 0 is not the default target
        Table.BtnLockOn_OnClick();
        Assert.Equal((true, -1), (Table.IsLock, Table.LockFishCode));
        Assert.False(Table.fenla_button!.BtnLockOn!.Object.ActiveSelf);
        // Half a second is longer than the 0.3 s interval, so an automatic shot would have been
        // sent by now if the small fish counted as a target.
        Run(0.5);
        Assert.Empty(Shots());
        Assert.Null(Table.lockFC);

        Pointer(new Vector2(683, 600), true);
        Pointer(new Vector2(683, 600), true);
        Pointer(new Vector2(683, 600), false);
        Assert.All(Shots(), s => Assert.Equal(-1, (int)s["LockFishCode"]!));
        // Needed beside the check above, which would also pass on an empty list.
        Assert.NotEmpty(Shots());
        Assert.Equal(-1, Table.LockFishCode);
    }

    /// <summary>
    /// Compares each sent angle with one computed from the fish's place just before the frame that
    /// fired it. The fish moves 200 units a second, so an aim kept from the first shot would soon
    /// differ.
    /// </summary>
    [Fact]
    public void A_locked_fish_draws_a_shot_every_interval_each_aimed_where_the_fish_is_then()
    {
        AtTable();
        AddFish(FishRecord(14, 40, 600, 500, angle: 180, speed: 200, tx: 5000, ty: 500)); // swims to the right
        var fish = Table.AllFish.Single();
        Table.BtnLockOn_OnClick();
        var aims = new List<float>();
        // A bullet stays in AllBullet for many frames; Add returns true for a code the first time
        // only, so each shot records one aim.
        var fired = new HashSet<int>();
        for (var t = 0f; t < 1f; t += Frame)
        {
            // the table's step aims before the fish moves on in the same frame
            var at = new Vector2(fish.X, fish.Y);
            Step();
            foreach (var bullet in Table.AllBullet.Where(b => b.IsSelf && fired.Add(b.Code)))
                aims.Add(Brisk_MathUtil.GetAngle(224.75f, 44.1f, at.X, at.Y));
        }
        // Shots at 0, 0.3, 0.6 and 0.9 s make four within the second; three are accepted because
        // frames do not fall exactly on the interval.
        var count = fired.Count;
        var shots = Shots();
        Assert.Equal(count, shots.Count);
        Assert.InRange(count, 3, 4); // at once, then every 0.3 s
        Assert.All(shots, s => Assert.Equal(40, (int)s["LockFishCode"]!));
        Assert.Equal(aims.Select(Rounded), shots.Select(s => (double)s["Angle"]!));
        // Without this, a fish that stood still would satisfy the comparison above as well.
        Assert.True(aims.Distinct().Count() == aims.Count, "the aim follows the fish");
        Assert.All(Table.AllBullet, b => Assert.Equal(40, b.LockFishCode));
        Assert.Contains("pao1", Sounds());
        Assert.Equal(fish.Code, Table.lockFC!.Code);

        // the seat's sight sits on the fish at three quarters and spins; the cannon shows the fish's picture
        var sight = Table.sights[0]!;
        Assert.Equal("Sight_0", sight.Object.Name);
        Assert.Same(fish.Transform, sight.Transform.Parent);
        Assert.True(sight.Object.ActiveSelf);
        Assert.Equal(new Vector3(0.75f), sight.Transform.LocalScale);
        // The spin is read as a change of angle over a single frame, so no particular speed is
        // required.
        var turned = sight.Transform.LocalEulerAngles.Z;
        Step();
        Assert.NotEqual(turned, sight.Transform.LocalEulerAngles.Z);
        Assert.True(Own.lockFishImg!.Object.ActiveSelf);
    }

    /// <summary>
    /// The three fish cover the cases of a tap: kind 3 without props is ignored, kind 3 with props
    /// is locked, and kind 13 is locked for its kind alone.
    /// </summary>
    [Fact]
    public void A_tap_locks_only_a_big_or_prop_fish_and_a_second_tap_moves_the_lock_and_the_sight()
    {
        AtTable();
        AddFish(FishRecord(3, 10, 400, 400), FishRecord(3, 11, 700, 400, props: 1), FishRecord(13, 12, 1000, 400));
        Table.BtnLockOn_OnClick();
        Table.ShootTime = 5; // no automatic choice meanwhile

        Pointer(new Vector2(400, 400), true);
        Pointer(new Vector2(400, 400), false);
        Assert.Equal(-1, Table.LockFishCode);

        Pointer(new Vector2(700, 400), true);
        Pointer(new Vector2(700, 400), false);
        Assert.Equal(11, Table.LockFishCode);
        Assert.Same(Table.AllFish[1].Transform, Table.sights[0]!.Transform.Parent);

        Pointer(new Vector2(1000, 400), true);
        // Checked before the release, so the lock has to move on the press.
        Assert.Equal(12, Table.LockFishCode);
        Assert.Same(Table.AllFish[2].Transform, Table.sights[0]!.Transform.Parent);
        Pointer(new Vector2(1000, 400), false);
        // Lets the timer run out, so the next step fires. Single then also proves that none of the
        // taps sent a shot of its own.
        Table.ShootTime = -1;
        Step();
        Assert.Equal(12, (int)Shots().Single()["LockFishCode"]!);
    }

    /// <summary>
    /// The kill must clear the lock on bullets already in flight, or they would go on carrying the
    /// code of a fish that has left the table.
    /// </summary>
    [Fact]
    public void A_target_that_is_killed_frees_its_bullets_and_the_next_interval_locks_the_next_fish()
    {
        AtTable();
        AddFish(FishRecord(16, 20, 683, 700), FishRecord(12, 21, 900, 500));
        Table.BtnLockOn_OnClick();
        Step();
        Assert.Equal(20, Table.LockFishCode);
        Apply(UserCmd.BroadcastFishHit, Batch(600_000, 1000, Kill(0, 20, 100_000)));
        // No frame has passed since the broadcast, so the bullets and the sight are released while
        // it is handled.
        Assert.All(Table.AllBullet, b => Assert.Equal(-1, b.LockFishCode));
        Assert.False(Table.sights[0]!.Object.ActiveSelf);
        // Just over one interval of 0.3 s, enough for the timer to choose fish 21 and fire at it.
        Run(0.35);
        Assert.Equal(21, Table.LockFishCode);
        // The last request is read because the first shot, at fish 20, is still in the list.
        Assert.Equal(21, (int)Shots().Last()["LockFishCode"]!);
    }

    /// <summary>
    /// Two reasons for a lock shot not to be sent, with different results: too little gold switches
    /// lock-on off, while a full count of bullets keeps it on and skips the shot.
    /// </summary>
    [Fact]
    public void A_short_score_at_a_lock_shot_ends_lock_on_and_opens_the_bank_and_sixteen_bullets_hold_the_shots()
    {
        AtTable(gold: 500);
        AddFish(FishRecord(16, 20, 683, 700));
        Table.BtnLockOn_OnClick();
        Step();
        Assert.False(Table.IsLock);
        Assert.NotNull(Main.userBankPanel);
        Assert.True(Table.fenla_button!.BtnLockOn!.Object.ActiveSelf);
        Assert.Empty(Shots());

        // A new seat list gives the seat enough gold again, so that the bullet count is the one
        // thing left to hold the shot.
        Seats(500_000);
        Table.BtnLockOn_OnClick();
        Own.BulletCount = 16;
        Step();
        Assert.Empty(Shots());
        Assert.True(Table.ShootTime > 0.2f); // the timer restarts all the same
        Table.BtnLockOff_OnClick();
        // The sight must exist by now although no shot was ever sent; a held shot does not stop
        // the target from being marked.
        Assert.False(Table.sights[0]!.Object.ActiveSelf);
        Assert.False(Own.lockFishImg!.Object.ActiveSelf);
    }

    /// <summary>
    /// Fish 30 is the one meant to be locked. The fish of code 0 is there to catch a missing lock
    /// code that is read as 0.
    /// </summary>
    [Fact]
    public void Another_seat_s_lock_shows_that_seat_s_sight_and_a_shot_without_a_lock_code_locks_nothing()
    {
        AtTable();
        AddFish(FishRecord(3, 0, 683, 500), FishRecord(15, 30, 900, 500));
        JObject Shot(int? lockCode)
        {
            var shot = new JObject
            {
                ["C"] = 900, ["O"] = 2, ["SC"] = 1000, ["IsEnergy"] = false, ["X"] = 1143.8, ["Y"] = 723.9, ["S"] = 600, ["A"] = 90,
                ["RealScore"] = 80_000, ["I"] = 0,
            };
            // For null the field is left out altogether, which is a different message from one
            // that carries -1.
            if (lockCode is { } code) shot["LockFishCode"] = code;
            return shot;
        }
        Apply(UserCmd.BroadcastBulletCreate, Shot(null));
        // The seat has no sight object before its first lock; later it is kept and hidden, as the
        // last check shows.
        Assert.Null(Table.sights[2]);
        Assert.Equal(-1, Table.AllBullet.Single().LockFishCode);

        Apply(UserCmd.BroadcastBulletCreate, Shot(30));
        var sight = Table.sights[2]!;
        Assert.Equal("Sight_2", sight.Object.Name);
        Assert.Same(Table.AllFish[1].Transform, sight.Transform.Parent);
        Assert.Equal("sight2", sight.GetComponent<global::Engine.UI.Image>()!.Sprite!.Name);
        Assert.True(Table.Battery[2]!.lockFishImg!.Object.ActiveSelf);

        Apply(UserCmd.BroadcastBulletCreate, Shot(-1));
        Assert.False(sight.Object.ActiveSelf);
    }
}
