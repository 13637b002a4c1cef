namespace Savanna.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Savanna: the desktop window is not built yet.");
        return 0;
    }
}
