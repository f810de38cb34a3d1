namespace Vexa.ContentServer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("ContentServer: not available yet");
        return 2;
    }
}
