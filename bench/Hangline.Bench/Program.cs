namespace Hangline.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        Console.WriteLine("Hangline bench: no figures yet.");
        return 0;
    }
}
