namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("hall: nothing to show yet");
        return 0;
    }
}
