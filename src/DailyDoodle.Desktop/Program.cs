/*
 * Exits with 2 on unusable arguments, 0 after help, otherwise with the launcher's result.
 */
using DailyDoodle.Desktop;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"daily-doodle: {error}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(GameOptions.Usage);
    return 0;
}
return GameLauncher.Run(options);
