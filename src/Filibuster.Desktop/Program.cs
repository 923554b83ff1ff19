namespace Filibuster.Desktop;

internal static class Program
{
    static int Main()
    {
        System.Console.WriteLine($"{GameInfo.Title} {GameInfo.Version}");
        return 0;
    }
}
