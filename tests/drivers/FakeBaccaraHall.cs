using Engine;
using Engine.UI;
using Game.Default;
using Game.UserCenter;
using Game_Baccara.Client;

namespace Tests.Drivers;

/// <summary>
/// A hall of stand-ins for the baccarat driver, all in the current world and on its hand-driven clock: a login
/// screen whose button signs in (a user record with <see cref="FakeBaccaraHall.StartGold"/> coins) and opens a
/// lobby named as the real one, whose card "bjl" opens the room scene; the room's bet buttons and chips take
/// <see cref="StakePerClick"/> coins a click and pay out the next of <see cref="Payouts"/> a while after the bets.
/// Every click is recorded by object name.
/// </summary>
internal sealed class FakeBaccaraHall : IDisposable
{
    public const string LoginScene = "Fake_Login";
    public const long StartGold = 1_000_000;

    public bool LoginHasPassword = true;
    public bool CardHasButton = true;
    public string RoomScene = "Test_baccara_room";
    public bool AreaButtons = true;
    public bool AreasOpen = true;
    public int[] Chips = [1, 5, 10, 50, 100, 500, 1000];
    public int[] ClosedChips = [];
    public long StakePerClick = 100;

    /// <summary>What each round pays back, in turn: a player win, a banker win, a tie on 100 a area.</summary>
    public long[] Payouts = [200, 195, 1100];

    /// <summary>Seconds after the first bet of a round that it pays out; the areas stay shut until then when <see cref="ShutUntilPaid"/>.</summary>
    public float PayAfter = 30;
    public bool ShutUntilPaid;

    public readonly List<string> Clicks = [];

    /// <summary>For each click on a bet area, which build of the room it was (1 for the first).</summary>
    public readonly List<int> AreaClickRooms = [];

    private int _rooms;
    public string? LastLoginAccount, LastLoginPassword;

    public FakeBaccaraHall()
    {
        SceneManager.Register(LoginScene, _ => BuildLogin());
        SceneManager.Register(UserCenterScene.SceneName, _ => BuildLobby());
    }

    /// <summary>Registers the room under <see cref="RoomScene"/> and opens the login scene.</summary>
    public void Open()
    {
        SceneManager.Register(RoomScene, _ => BuildRoom());
        SceneManager.LoadScene(LoginScene);
    }

    private void BuildLogin()
    {
        var screen = new SceneObject("LoginScreen");
        screen.SetActive(false);
        var login = screen.AddComponent<StandInLogin>();
        login.user_Input = new SceneObject("user_Input", screen).AddComponent<InputField>();
        if (LoginHasPassword) login.pass_Input = new SceneObject("pass_Input", screen).AddComponent<InputField>();
        login.login_Btn = new SceneObject("login_Btn", screen).AddComponent<Button>();
        login.login_Btn.OnClick.AddListener(() =>
        {
            LastLoginAccount = login.user_Input.Text;
            LastLoginPassword = login.pass_Input?.Text;
            Context.USER_DATA = new UserData { Token = "t", Gold = StartGold };
            SceneManager.LoadScene(UserCenterScene.SceneName);
        });
        screen.SetActive(true);
    }

    private void BuildLobby()
    {
        var list = new SceneObject("GameList");
        var card = new SceneObject(BaccaraP8Driver.CardName, list);
        new SceneObject("Label", card);
        if (!CardHasButton) return;
        var face = new SceneObject("Face", card).AddComponent<Button>();
        face.OnClick.AddListener(() =>
        {
            Clicks.Add("bjl");
            SceneManager.LoadScene(RoomScene);
        });
    }

    private void BuildRoom()
    {
        var build = ++_rooms;
        var room = new SceneObject("Room");
        var stand = room.AddComponent<Payer>();
        stand.Hall = this;
        if (AreaButtons)
        {
            foreach (var name in new[] { BaccaraP8Driver.Dragon, BaccaraP8Driver.He, BaccaraP8Driver.Tiger })
            {
                var area = new SceneObject(name, room).AddComponent<Button>();
                area.Interactable = AreasOpen;
                area.OnClick.AddListener(() =>
                {
                    Clicks.Add(name);
                    AreaClickRooms.Add(build);
                    Context.USER_DATA!.Gold -= StakePerClick;
                    stand.Bet();
                });
                stand.Areas.Add(area);
            }
        }
        var chips = new SceneObject("Chips", room);
        foreach (var value in Chips)
        {
            var name = "Btn_Coin_" + value;
            var chip = new SceneObject(name, chips).AddComponent<Button>();
            chip.Interactable = !ClosedChips.Contains(value);
            chip.OnClick.AddListener(() => Clicks.Add(name));
        }
    }

    private sealed class StandInLogin : Game.Login.Login
    {
        protected override void Awake() { }

        protected override void Start() { }
    }

    /// <summary>Pays each round's payout <see cref="PayAfter"/> seconds after its first bet.</summary>
    private sealed class Payer : Component
    {
        public FakeBaccaraHall Hall = null!;
        public readonly List<Button> Areas = [];
        private double _paysAt = -1;
        private int _paid;

        public void Bet()
        {
            if (_paysAt >= 0) return;
            _paysAt = Time.Elapsed + Hall.PayAfter;
            if (Hall.ShutUntilPaid) foreach (var a in Areas) a.Interactable = false;
        }

        protected internal override void Update()
        {
            if (_paysAt < 0 || Time.Elapsed < _paysAt) return;
            _paysAt = -1;
            Context.USER_DATA!.Gold += Hall.Payouts[_paid++ % Hall.Payouts.Length];
            if (Hall.ShutUntilPaid) foreach (var a in Areas) a.Interactable = Hall.AreasOpen;
        }
    }

    public void Dispose() => UserCenterScene.Register();
}
