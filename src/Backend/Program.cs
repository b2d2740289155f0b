/*
 * Parses the command line, runs the backend until it is told to stop, and ends with exit code 2
 * for bad arguments, 1 for a listed failure or 0 after a normal shutdown.
 */
using Backend;

BackendOptions options;
try
{
    options = CommandLine.Parse(args);
    options.StopOnConsoleSignals = true;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

try
{
    await using var backend = await BackendHost.StartAsync(options);
    Console.WriteLine("Backend listening on " + backend.Address + ", data in " + backend.Services.Db.Name);
    await backend.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is ArgumentException or InvalidDataException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("Backend not started: " + e.Message);
    return 1;
}
