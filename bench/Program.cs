using System;
using System.Linq;

namespace Tami.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        IBench[] benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToArray();
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("Usage: dotnet run -c Release --project bench -- NAME [args]  (or 'all')");
            foreach (IBench b in benches)
            {
                Console.WriteLine($"  {b.Name,-12} {b.Description}");
            }
            return 0;
        }
        IBench[] chosen = args[0] == "all" ? benches : benches.Where(b => b.Name == args[0]).ToArray();
        if (chosen.Length == 0)
        {
            Console.Error.WriteLine($"No benchmark named '{args[0]}'");
            return 2;
        }
        foreach (IBench b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            b.Run(args.Skip(1).ToArray());
        }
        // A bench reports a failed target through the exit code it set.
        return Environment.ExitCode;
    }
}
