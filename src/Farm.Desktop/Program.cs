/*
 * Turns the command line into an exit code: bad options give 2, help gives 0, otherwise the
 * screenshot check or host decides.
 */
using Farm.Desktop;

var options = DesktopOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"FarmColony: {error}. Try --help.");
    return 2;
}

if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}

if (options.CheckScreenshot != null) return ScreenshotCheck.Run(options.CheckScreenshot, options.MinColours);

return new DesktopHost(options) { Boot = GameBoot.Find() }.Run();
