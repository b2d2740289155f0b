/*
 * Maps the command line to an exit code, reaching the game session only when parsing succeeds and
 * neither help nor export is requested.
 */
using Brinefin.App;

var (options, error) = AppOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage);
    return ExitCodes.BadCommandLine;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return ExitCodes.Clean;
}
// Help has already returned, so with both options set no bundle is written.
if (options.ExportBundleDir != null)
{
    foreach (var written in Brinefin.Screens.Loading.GameBundleExport.Write(options.ExportBundleDir))
    {
        Console.WriteLine("wrote " + written);
    }
    return ExitCodes.Clean;
}
return GameSession.Run(options);
