namespace TeenPatti.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Teen Patti services: not wired yet.");
        return 0;
    }
}
