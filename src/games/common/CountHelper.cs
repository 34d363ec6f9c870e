/// <summary>Receives one progress report of the game-pack loading: the share of the pack just loaded.</summary>
public delegate void CountHelper(float value);
