/*
 * Parses the arguments, then answers directly or returns the launcher's result as the exit code.
 */
using DailyDoodle.Desktop;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"daily-doodle: {error}");
    return 2;
}
// Tested before the version, so help wins when both are set.
if (options.Help)
{
    Console.WriteLine(GameOptions.HelpText);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(GameOptions.VersionLine);
    return 0;
}
return GameLauncher.Run(options);
