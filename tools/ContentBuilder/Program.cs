namespace Vexa.ContentBuilder;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("ContentBuilder: not available yet");
        return 2;
    }
}
