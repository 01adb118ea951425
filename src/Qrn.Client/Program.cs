namespace Qrn.Client;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("The game window is not built yet.");
        return 0;
    }
}
