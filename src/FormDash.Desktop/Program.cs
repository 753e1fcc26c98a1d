namespace FormDash.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("FormDash: the window and the scenes are not built yet.");
        return 0;
    }
}
