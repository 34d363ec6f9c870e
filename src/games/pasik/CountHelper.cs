namespace Assets.Code.Pasik;

/// <summary>Receives one progress report of the game-pack loading: the share of the pack loaded since the last report.</summary>
public delegate void CountHelper(float value);
