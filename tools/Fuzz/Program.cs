namespace Vexa.Fuzz;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "probe") return Probes.Run(args[1]);
        Console.Error.WriteLine("usage: vexa-fuzz probe NAME");
        return 2;
    }
}
