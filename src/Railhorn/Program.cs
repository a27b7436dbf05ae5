namespace Railhorn.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Railhorn: the window is not built yet.");
        return 0;
    }
}
