namespace TeenPatti.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Teen Patti: the window comes with the desktop backend.");
        return 0;
    }
}
