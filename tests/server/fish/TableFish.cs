using Newtonsoft.Json.Linq;

namespace Tests.Server.Fish;

/// <summary>
/// A fish as a table moves it from its fish record, stepped at 60 frames a second: it swims along its
/// heading (toward the heading plus 180 degrees) and turns toward its target at its turn speed, the
/// table's way: done when the two angles' sizes differ by less than a step, else a step the shorter way.
/// Records whether the fish ever came well into the field (a tenth of the field's height inside).
/// </summary>
internal sealed class TableFish
{
    private const double Frame = 1.0 / 60;

    private readonly FishGame _game;
    private double _time;
    private float _angle;
    private int _speed;
    private int _turnSpeed;
    private float _targetX;
    private float _targetY;
    private bool _turning;

    public TableFish(FishGame game, JObject record, double time, bool entered)
    {
        _game = game;
        _time = time;
        Code = (int)record["C"]!;
        X = (float)record["X"]!;
        Y = (float)record["Y"]!;
        _angle = (float)record["A"]!;
        _speed = (int)record["S"]!;
        _turnSpeed = (int)record["AS"]!;
        _targetX = (int)record["TX"]!;
        _targetY = (int)record["TY"]!;
        _turning = true;
        Entered = entered;
    }

    public int Code { get; }

    public float X { get; private set; }

    public float Y { get; private set; }

    public bool Entered { get; private set; }

    /// <summary>The point lies inside the field grown by <paramref name="margin"/> (shrunk when negative).</summary>
    public bool IsWithin(FishGame game, float margin) =>
        X >= -margin && X <= game.Mode.Width + margin && Y >= -margin && Y <= game.Mode.Height + margin;

    /// <summary>A steering change (30007) at <paramref name="time"/>.</summary>
    public void Steer(double time, JObject change)
    {
        StepTo(time);
        _turnSpeed = (int)change["AS"]!;
        _targetX = (int)change["TX"]!;
        _targetY = (int)change["TY"]!;
        _turning = true;
    }

    public void StepTo(double time)
    {
        while (_time + 1e-9 < time)
        {
            var dt = (float)Math.Min(Frame, time - _time);
            Turn(dt);
            var step = Brisk_MathUtil.AngleMove(_angle, dt * _speed);
            X += step[0];
            Y += step[1];
            _time += dt;
            Entered |= IsWithin(_game, -_game.Mode.Height / 10);
        }
    }

    private void Turn(float dt)
    {
        if (!_turning)
        {
            return;
        }
        var t = Brisk_MathUtil.GetAngle(X, Y, _targetX, _targetY);
        var step = _turnSpeed * dt;
        if (MathF.Abs(MathF.Abs(t) - MathF.Abs(_angle)) < step)
        {
            _angle = t;
            _turning = false;
            return;
        }
        if (t > _angle)
        {
            _angle += t - _angle <= _angle + (360 - t) ? step : -step;
        }
        else if (t < _angle)
        {
            _angle += _angle - t <= 360 - _angle + t ? -step : step;
        }
        if (_angle > 360)
        {
            _angle -= 360;
        }
        else if (_angle < 0)
        {
            _angle += 360;
        }
    }
}
