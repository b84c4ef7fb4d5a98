namespace GearRun.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("GearRun: the desktop host is not built yet.");
        return 0;
    }
}
