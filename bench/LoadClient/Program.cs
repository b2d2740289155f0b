/*
 * Checks the options, reads the request, runs the load and prints the result. Errors go to
 * standard error, which keeps standard output to the one JSON line.
 */
using System.Text.Json;
using LoadClient;

// One request repeated under load; the request comes on standard input, the figures go out as one JSON line.
var (options, error) = LoadOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}
var (request, requestError) = LoadRequest.Parse(await Console.In.ReadToEndAsync());
if (request is null)
{
    Console.Error.WriteLine(requestError);
    return 2;
}

var run = new LoadRun(request, options);
var summary = await run.RunAsync();
// The failure may stem from the warm-up, so this can appear while the summary reports 0 errors.
if (run.FirstError is { } first)
{
    Console.Error.WriteLine("First failed request: " + first);
}
Console.WriteLine(JsonSerializer.Serialize(new
{
    method = request.Method,
    url = request.Url,
    servers = request.Urls.Count,
    succeeded = run.Succeeded,
    connections = options.Connections,
    seconds = options.Seconds,
    requests = summary.Requests,
    errors = summary.Errors,
    requestsPerSecond = Math.Round(summary.RequestsPerSecond, 1),
    medianMs = Math.Round(summary.MedianMs, 3),
    p99Ms = Math.Round(summary.P99Ms, 3),
    maxMs = Math.Round(summary.MaxMs, 3),
}));
// Requests holds only the successes inside the window; a run that measured none ends with 1, and
// bad input has already ended with 2.
return summary.Errors == 0 && summary.Requests > 0 ? 0 : 1;
