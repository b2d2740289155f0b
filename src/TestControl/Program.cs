/*
 * Runs one session: parse the options, load the script, wait for a single app, then hand its
 * connection and message log to the prompt or the script runner. Exit code 2 means bad options or
 * an unreadable script, 1 no app or a failed script, 0 the rest.
 */
using TestControl;

var (options, error) = ControlOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ControlOptions.Usage);
    return 2;
}

string[]? script = null;
if (options.Script is { } file)
{
    // Read before the server opens, so a wrong path fails at once instead of after an app has
    // connected.
    try
    {
        script = File.ReadAllLines(file);
    }
    catch (IOException e)
    {
        Console.Error.WriteLine("cannot read the script: " + e.Message);
        return 2;
    }
}

using var server = new TestServer(options.DiscoveryPort);
server.Announced += text => Console.WriteLine("announced: " + text);
Console.WriteLine("testcontrol: discovery on port " + options.DiscoveryPort + ", commands on 127.0.0.1:" + server.Port);
using var connection = server.Accept(options.ConnectTimeout);
if (connection is null)
{
    Console.Error.WriteLine("no app connected within " + options.ConnectTimeout.TotalSeconds + " s");
    return 1;
}

var log = new MessageLog(connection, Console.Out);
if (script is null)
{
    new Repl(connection, log, Console.In, Console.Out, options.StepTimeout).Run();
    return 0;
}

var failure = new ScriptRunner(connection, log, Console.Out, options.StepTimeout).Run(script);
Console.WriteLine(failure is null ? "script passed" : "script failed: " + failure);
return failure is null ? 0 : 1;
