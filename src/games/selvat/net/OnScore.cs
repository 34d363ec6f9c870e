namespace Assets.Scritp.Game_Selvat;

/// <summary>A handler of one counted chunk of a win, in coins.</summary>
public delegate void OnScore(int score);
