namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--gallery")) return Gallery.GalleryApp.Run(args);
        Console.WriteLine("hall: nothing to show yet");
        return 0;
    }
}
