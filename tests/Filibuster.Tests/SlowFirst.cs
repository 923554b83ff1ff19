using System.Reflection;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Filibuster.Tests.SlowFirstOrderer", "Filibuster.Tests")]

namespace Filibuster.Tests;

/// <summary>
/// A test class that takes many seconds (a published build, a smoke run, a long simulation): it starts before the
/// quick ones, so the run is not left waiting on it alone at the end.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class StartsFirstAttribute : Attribute;

/// <summary>Starts the collections of <see cref="StartsFirstAttribute"/> classes first, the rest in the order given.</summary>
public sealed class SlowFirstOrderer : ITestCollectionOrderer
{
    const string ClassPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => StartsFirst(c) ? 0 : 1);

    static bool StartsFirst(ITestCollection collection)
    {
        // A class without a named collection is a collection of its own, named after it.
        var name = collection.DisplayName;
        if (!name.StartsWith(ClassPrefix, StringComparison.Ordinal)) return false;
        var type = typeof(SlowFirstOrderer).Assembly.GetType(name[ClassPrefix.Length..]);
        return type?.GetCustomAttribute<StartsFirstAttribute>() != null;
    }
}
