namespace Mirelle.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Mirelle");
        return 0;
    }
}
