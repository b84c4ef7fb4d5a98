using System.Diagnostics;

namespace GearRun.Outbox.Tests;

/// <summary>
/// The test assembly run as a program: "send PATH" opens an outbox, reports and sends one level's events, says
/// "sent" and then waits to be killed, so a test can check what survives a process that dies right after a send.
/// </summary>
public static class ChildProcess
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "send") return 2;
        var outbox = AnalyticsOutbox.Open(args[1], Console.Error.WriteLine);
        Levels.Start(outbox.Services, 3);
        Levels.Finish(outbox.Services, 3, win: true);
        Console.Out.WriteLine("sent " + outbox.Services.Session);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    /// <summary>Starts this assembly as a child process with the given arguments.</summary>
    public static Process Start(params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (string a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the child process did not start");
    }
}
