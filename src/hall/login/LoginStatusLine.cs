using System.Collections;
using Engine;

namespace Game.Login;

/// <summary>
/// The status line of the login scene's update panel: the animated text of the checks (one, two and
/// three dots in turn) and the texts of the hot update's progress and failure. Only one animation writes
/// the line at a time.
/// </summary>
public sealed class LoginStatusLine
{
    private readonly Login _login;
    private Routine? _tip;

    public LoginStatusLine(Login login) => _login = login;

    /// <summary>Keeps the animation running; cleared, the running one finishes its cycle and stops.</summary>
    public bool Animating { get; set; }

    /// <summary>The running animation, if any.</summary>
    public Routine? Animation => _tip;

    /// <summary>
    /// Animates the line: the text with one, two and three dots, <see cref="Login.TipStepSeconds"/> each,
    /// cycle after cycle while <see cref="Animating"/> stays set. A new animation ends the one that was running.
    /// </summary>
    public void Animate(string text)
    {
        _login.StopRoutine(_tip);
        _tip = _login.StartRoutine(Cycles(text));
    }

    private IEnumerator Cycles(string text)
    {
        Animating = true;
        while (true)
        {
            for (var dots = 1; dots <= 3; dots++)
            {
                if (_login.update_Text is { } line) line.Value = text + new string('.', dots);
                yield return Wait.Seconds(Login.TipStepSeconds);
            }
            if (!Animating) yield break;
        }
    }

    /// <summary>
    /// Writes the line. The checking animation, left to finish its cycle, would write over it (and over a
    /// failure for good), so it ends here.
    /// </summary>
    public void Show(string text)
    {
        Animating = false;
        _login.StopRoutine(_tip);
        if (_login.update_Text is { } line) line.Value = text;
    }
}
