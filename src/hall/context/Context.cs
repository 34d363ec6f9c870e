namespace Game.Default;

/// <summary>The hall context shared by the hall and every game.</summary>
public static class Context
{
    /// <summary>The signed-in user's record; none before sign-in.</summary>
    public static UserData? USER_DATA;

    public static bool IsSignedIn => USER_DATA is not null;
}
