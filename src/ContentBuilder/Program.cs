/*
 * Turns the command line into an output folder and an optional contact sheet path, builds the list
 * of content entries and writes them to the folder. The contact sheet comes last because it is
 * constructed on that same folder, which has to be filled first. The exit code is 0 for success, 1
 * for a failed build and 2 for a bad command line.
 */
using System.Diagnostics;
using ContentBuilder.Building;
using ContentBuilder.Preview;

namespace ContentBuilder;

internal static class Program
{
    private const string Usage = "usage: ContentBuilder OUTPUT-FOLDER [--contact-sheet SHEET.png]";

    private static int Main(string[] args)
    {
        string? output = null;
        string? sheet = null;
        for (var i = 0; i < args.Length; i++)
        {
            // The look-ahead makes a trailing --contact-sheet fall through to the usage error.
            // Repeating the option replaces the sheet path, whereas a second folder name is
            // refused.
            if (args[i] == "--contact-sheet" && i + 1 < args.Length)
            {
                sheet = args[++i];
            }
            else if (!args[i].StartsWith("--", StringComparison.Ordinal) && output == null)
            {
                output = args[i];
            }
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        if (output == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        try
        {
            var clock = Stopwatch.StartNew();
            var items = ContentPlan.Build();
            ContentWriter.Write(output, items);
            Console.WriteLine($"content: {items.Count} entries written to {Path.GetFullPath(output)} in {clock.Elapsed.TotalSeconds:F1} s");
            if (sheet != null)
            {
                foreach (var path in new ContactSheet(output).Write(sheet))
                {
                    Console.WriteLine("contact sheet: " + path);
                }
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine("content build failed: " + e.Message);
            return 1;
        }
    }
}
