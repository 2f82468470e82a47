using System;

namespace Bench;

/// <summary>Runs one benchmark by name: <c>dotnet run -c Release --project bench -- physics</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Tami.Bench <physics> [options]");
            return 2;
        }
        string[] rest = args[1..];
        switch (args[0])
        {
            case "physics":
                Physics.PhysicsBench.Run(rest);
                return 0;
            default:
                Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
                return 2;
        }
    }
}
