using Wisp.Desktop.Window;

using Wisp.Desktop;

// Writes the release's icon files (the ghost the game draws for its window) into one folder.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Wisp.Icons FOLDER  (writes wisp.png, wisp.ico and wisp.icns)");
    return 2;
}
try
{
    IconFiles.WriteAll(args[0]);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
{
    Console.Error.WriteLine($"Wisp.Icons: {args[0]} cannot be written: {e.Message}");
    return 1;
}
return 0;
