using System.Reflection;
using KickPath.ContentCheck;
using KickPath.Platform.Hosting;

// Usage: dotnet run --project tools/KickPath.ContentCheck -- [contentRoot]
// Exit code 0 when every file loads cleanly, 1 when there are errors, 2 when there is no content folder.
string? root = args.Length > 0 ? args[0] : HostOptions.FindContentRoot(AppContext.BaseDirectory);
if (root is null || !Directory.Exists(root))
{
    Console.Error.WriteLine($"content check: no content folder{(root is null ? string.Empty : $" at '{root}'")}");
    return 2;
}

// The game's own components and settings records, the same registration the game makes at start.
var checker = new ContentChecker(root, [Assembly.Load("KickPath.Game")]);
checker.Run();
foreach (var error in checker.Errors)
{
    Console.Error.WriteLine($"error: {error}");
}

Console.WriteLine($"content check: {checker.FilesChecked} files checked in {checker.ContentRoot}, {checker.Errors.Count} errors");
return checker.Errors.Count == 0 ? 0 : 1;
