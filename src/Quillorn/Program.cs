namespace Quillorn.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quillorn");
        return 0;
    }
}
