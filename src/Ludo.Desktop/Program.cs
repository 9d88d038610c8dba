/*
 * Parses the arguments and turns the outcome into an exit code; replay and showcase runs skip the
 * update hand-over and stay on this build.
 */
using Ludo.Desktop;

var (options, error) = DesktopOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (options.ReplayPath is null && !options.Showcase && await UpdateLauncher.RunNewestAsync(options, args).ConfigureAwait(false) is { } updated)
{
    return updated;
}
return await DesktopApp.RunAsync(options).ConfigureAwait(false);
