namespace ContentBuilder;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: ContentBuilder OUTPUT-FOLDER");
        return args.Length == 1 ? 0 : 2;
    }
}
