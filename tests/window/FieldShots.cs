using Engine;
using Engine.Window;
using SkiaSharp;

namespace Tests.Window;

/// <summary>
/// A window of the field's size (1366 by 768 unless given) for a fish table's pictures: each shot is taken with the window's own frames standing
/// still (the picture shows the scene as the hand-driven clock left it), and points are read in field units,
/// x to the right and y upwards from the lower left corner. With <c>keepVariable</c> set to a
/// folder, the pictures are kept there.
/// </summary>
internal sealed class FieldShots : IDisposable
{
    private readonly bool _kept;
    private readonly WindowHost _host;

    public FieldShots(string keepVariable, string name, int width = 1366, int height = 768)
    {
        Folder = ShotPath.Of(keepVariable, name, out _kept, "");
        Directory.CreateDirectory(Folder);
        _host = new WindowHost(new WindowOptions { Width = width, Height = height, Audio = false, Resizable = false });
        _host.Open();
    }

    public string Folder { get; }

    public SKBitmap Shot(string name)
    {
        var path = Path.Combine(Folder, name + ".png");
        Time.TimeScale = 0;
        try
        {
            _host.RequestScreenshot(path);
            _host.RunFrame();
            _host.RunFrame();
        }
        finally
        {
            Time.TimeScale = 1;
        }
        return SKBitmap.Decode(path);
    }

    /// <summary>The colour at a field point of a picture.</summary>
    public static (int R, int G, int B) At(SKBitmap b, float x, float y) => new CanvasShot(b).At(x - b.Width / 2f, y - b.Height / 2f);

    public void Dispose()
    {
        _host.Dispose();
        if (!_kept) Directory.Delete(Folder, recursive: true);
    }
}
