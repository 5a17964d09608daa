namespace KickPath.Desktop;

/// <summary>The desktop executable. The window comes with the drawing backend; until then this only reports that.</summary>
public static class Program
{
    public static int Main()
    {
        Console.Error.WriteLine("KickPath: the desktop window is not built yet.");
        return 1;
    }
}
