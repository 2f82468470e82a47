namespace Tami.Bench;

/// <summary>A measurement that `dotnet run -c Release --project bench -- NAME` runs.</summary>
public interface IBench
{
    string Name { get; }

    string Description { get; }

    void Run(string[] args);
}
