using Hall.Server.Games.Fish;

namespace Tests.Server.Fish;

/// <summary>The server's idea of a fish's swim against the tables' own angle math and turning.</summary>
public sealed class FishCourseTests
{
    [Fact]
    public void Headings_and_steps_are_those_of_the_tables()
    {
        for (var heading = -720f; heading <= 720f; heading += 7.5f)
        {
            var table = Brisk_MathUtil.AngleMove(heading, 3);
            var (x, y) = FishAngles.Step(heading, 3);
            Assert.Equal(table[0], x, 1e-4f);
            Assert.Equal(table[1], y, 1e-4f);
        }
        foreach (var (tx, ty) in new[] { (10f, 0f), (0f, 10f), (0f, -10f), (-10f, 0f), (3f, 4f), (-7f, -2f), (5f, 5f) })
        {
            Assert.Equal(Brisk_MathUtil.GetAngle(5, 5, 5 + tx, 5 + ty), FishAngles.Toward(5, 5, 5 + tx, 5 + ty), 1e-3f);
        }
    }

    [Fact]
    public void A_turn_goes_the_short_way_round_and_ends_facing_the_target()
    {
        // The target lies along heading 350 from the fish: 10 degrees to turn, the short way through 0.
        var (dx, dy) = FishAngles.Step(350, 10_000);
        var course = new FishCourse(0, 0, 10, 0, 90, (int)dx, (int)dy, true);

        var angles = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            course = course.Stepped(0.1f);
            angles.Add(course.Angle);
        }

        Assert.Equal(1, angles[0], 1e-3f);
        Assert.Equal(352, angles[1], 1e-3f);
        Assert.Equal(350, angles[2], 0.01f);
        Assert.False(course.Turning);
    }

    [Fact]
    public void A_straight_course_across_the_field_is_traced_until_it_is_off_the_far_side()
    {
        // From 100 left of the field toward a point far to the right, at 200 a second.
        var course = new FishCourse(-100, 300, FishAngles.Toward(-100, 300, 3000, 300), 200, 0, 3000, 300, false);

        var (seconds, crossed) = course.Trace(1366, 768, margin: 120, inset: 76.8f, cap: 60);
        var (_, never) = (course with { Y = 2000, TargetY = 2000 }).Trace(1366, 768, 120, 76.8f, 60);

        Assert.True(crossed);
        Assert.Equal((1366 + 120 + 100) / 200.0, seconds, 0.05);
        Assert.False(never);
        Assert.Equal(course.X + (200 * 2.5f), course.After(2.5).X, 0.1f);
    }
}
