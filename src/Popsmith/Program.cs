namespace Popsmith;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("Popsmith");
        return 0;
    }
}
