/*
 * Parses the command line, then runs the player and returns its exit code.
 */
namespace Hub.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        PlayerOptions options;
        // Parse rejects bad arguments by throwing, so they end here before a Player exists.
        try { options = PlayerOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("vexa-hub: " + e.Message);
            Console.Error.WriteLine(PlayerOptions.Usage);
            return Player.ExitBadOptions;
        }
        return new Player(options).Run();
    }
}
