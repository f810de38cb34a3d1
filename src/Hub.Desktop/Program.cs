namespace Hub.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("vexa-hub: no window yet; the player runs headless until the desktop window lands.");
        return 0;
    }
}
