/*
 * Runs one clickhouse-server process on which the tests create their tables. The constructor
 * writes the two config files, starts the process and returns only once the HTTP port answers a
 * ping, so a constructed object has a server ready for queries. Binary is looked up once per test
 * run, and Missing turns a null there into the reason that skips a test or fails the constructor.
 * FreshStore then hands each caller a table under a name of its own. Dispose ends the process
 * first and deletes its folder after.
 */
using System.Diagnostics;

namespace GearRun.Outbox.Tests;

/// <summary>
/// A real ClickHouse server for the tests: started on free loopback ports with its data in a temp folder, stopped
/// and removed after. It has the passwordless <c>default</c> user for the tests' own queries and a user
/// <see cref="User"/> with a password, as a studio's sender would have.
/// </summary>
public sealed class ClickHouseServer : IDisposable
{
    public const string User = "gearrun";
    public const string Password = "test-only-password";

    private readonly Process _process;
    private readonly TempFolder _folder = new();

    public ClickHouseServer()
    {
        if (Missing is { } why) throw new InvalidOperationException(why);
        int http = LoopbackPort.Free(), tcp = LoopbackPort.Free();
        string root = _folder.File("server");
        Directory.CreateDirectory(root);
        // Each path the server is told to write to lies under root, so removing the temp folder
        // removes its data and logs too. Log reads the error.log named here, so the two names must
        // stay the same.
        File.WriteAllText(Path.Combine(root, "config.xml"),
            $"""
            <?xml version="1.0"?>
            <yandex>
              <logger><level>warning</level><log>{root}/server.log</log><errorlog>{root}/error.log</errorlog><console>0</console></logger>
              <http_port>{http}</http_port>
              <tcp_port>{tcp}</tcp_port>
              <listen_host>127.0.0.1</listen_host>
              <path>{root}/data/</path>
              <tmp_path>{root}/tmp/</tmp_path>
              <user_files_path>{root}/user_files/</user_files_path>
              <format_schema_path>{root}/format_schemas/</format_schema_path>
              <mark_cache_size>67108864</mark_cache_size>
              <users_config>users.xml</users_config>
              <default_profile>default</default_profile>
              <default_database>default</default_database>
            </yandex>
            """);
        // The config names this file without a folder, and the server looks for it beside
        // config.xml. User becomes an element name and Password goes in unescaped, so the one must
        // be a valid XML name and the other free of < and &.
        File.WriteAllText(Path.Combine(root, "users.xml"),
            $"""
            <?xml version="1.0"?>
            <yandex>
              <profiles><default></default></profiles>
              <users>
                <default><password></password><networks><ip>127.0.0.1</ip></networks><profile>default</profile><quota>default</quota></default>
                <{User}><password>{Password}</password><networks><ip>127.0.0.1</ip></networks><profile>default</profile><quota>default</quota></{User}>
              </users>
              <quotas><default></default></quotas>
            </yandex>
            """);
        var info = new ProcessStartInfo(Binary!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        // The combined clickhouse binary picks its program by the first argument, while
        // clickhouse-server needs none.
        if (Path.GetFileName(Binary) == "clickhouse") info.ArgumentList.Add("server");
        info.ArgumentList.Add("--config-file=" + Path.Combine(root, "config.xml"));
        _process = Process.Start(info) ?? throw new InvalidOperationException("clickhouse-server did not start");
        // Both streams are redirected, so something must read them: a full pipe would block the
        // server in its next write. The empty handlers throw the text away.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        // Set before the wait, which builds the ping address from it.
        Endpoint = new Uri($"http://127.0.0.1:{http}/");
        WaitUntilUp(root);
    }

    /// <summary>The server's HTTP interface.</summary>
    public Uri Endpoint { get; }

    /// <summary>The server binary on this machine, or null.</summary>
    public static string? Binary { get; } = Find();

    /// <summary>Why there is no server to test against here, or null when there is one.</summary>
    public static string? Missing => Binary == null
        ? "clickhouse-server is not installed (apt-get install clickhouse-server; .ci/clickhouse.sh installs it in CI)"
        : null;

    /// <summary>A store over a fresh table of the shipped schema, for the passwordless test user.</summary>
    public ClickHouseStore FreshStore()
    {
        // Gives names such as t3f9a01b2c4d5.events, different for each call, so tests on the
        // shared server do not see each other's rows. The leading t keeps the part before the dot
        // from starting with a digit.
        var store = new ClickHouseStore(Endpoint, "t" + Guid.NewGuid().ToString("N")[..12] + ".events");
        store.CreateTable();
        return store;
    }

    /// <summary>
    /// Takes the first match in PATH order, with /usr/sbin and /usr/bin tried last. Within a folder
    /// clickhouse-server wins over clickhouse, but a clickhouse in an earlier folder wins over both
    /// in a later one. Empty PATH entries are passed over.
    /// </summary>
    private static string? Find()
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin").Append("/usr/bin"))
            foreach (string name in (string[])["clickhouse-server", "clickhouse"])
                if (folder.Length > 0 && File.Exists(Path.Combine(folder, name))) return Path.Combine(folder, name);
        return null;
    }

    private void WaitUntilUp(string root)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Looked at before each ping, so a server that dies on a bad config is reported at
            // once with its exit code and log, not after a minute.
            if (_process.HasExited)
                throw new InvalidOperationException($"clickhouse-server exited with {_process.ExitCode}: {Log(root)}");
            try
            {
                // A ready server answers "Ok." and a line break, hence the prefix test. GetResult
                // rethrows the exception itself rather than an AggregateException, so the filter
                // below sees a refused connection, or the two second timeout as
                // TaskCanceledException, and tries again.
                if (http.GetStringAsync(new Uri(Endpoint, "ping")).GetAwaiter().GetResult().StartsWith("Ok", StringComparison.Ordinal)) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"clickhouse-server did not answer within a minute: {Log(root)}");
    }

    /// <summary>
    /// The last three lines of the error log on one line, to fit an exception message. The server
    /// may have stopped before creating the file.
    /// </summary>
    private static string Log(string root)
    {
        string error = Path.Combine(root, "error.log");
        return File.Exists(error) ? string.Join(" / ", File.ReadAllLines(error).TakeLast(3)) : "no error log";
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                // Kill does not wait for the process to end, and one still running could hold or
                // write files in the folder deleted below.
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
        _folder.Dispose();
    }
}
