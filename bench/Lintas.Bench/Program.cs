/*
 * Finds the benches by reflection, so a new one needs no registration here: a type with a public
 * static string Name and a public static Run(string[]) is enough. Main picks one by its exact name
 * and returns its exit code, or 2 when the name is missing or unknown.
 */
using System.Reflection;

namespace Lintas.Bench;

/// <summary>Runs a named headless benchmark: each bench is a static class with a Name constant and Run(string[]).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Select(t => (type: t, name: t.GetField("Name", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as string,
                          run: t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(string[])])))
            .Where(b => b.name is not null && b.run is not null)
            .OrderBy(b => b.name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Lintas.Bench -- <bench> [options]");
            Console.WriteLine("benches: " + string.Join(", ", benches.Select(b => b.name)));
            return args.Length == 0 ? 2 : 0;
        }
        // With no match this is a default tuple, whose null run marks the unknown name.
        var chosen = benches.FirstOrDefault(b => b.name == args[0]);
        if (chosen.run is null)
        {
            Console.Error.WriteLine($"unknown bench '{args[0]}'; benches: {string.Join(", ", benches.Select(b => b.name))}");
            return 2;
        }
        // The extra brackets pass the remaining arguments as one string[] parameter instead of
        // spreading them.
        return (int)chosen.run.Invoke(null, [args[1..]])!;
    }
}
