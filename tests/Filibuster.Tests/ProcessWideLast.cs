using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Filibuster.Tests.ProcessWideLastFramework", "Filibuster.Tests")]

namespace Filibuster.Tests;

/// <summary>
/// A test class that touches nothing the <see cref="ProcessWide"/> tests change (the standard streams, the voice
/// folder, the sound library, the current folder) and holds little managed memory, so the monkey's memory figures stay
/// its own: its work is in other processes (a smoke run, a publish) or in waiting on a lock. It may still be running
/// when the process-wide tests start.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class BesideProcessWideAttribute : Attribute;

/// <summary>
/// xunit's own framework, but for when the process-wide collections run: as in xunit, one after another once the
/// other collections are done, but not waiting for the <see cref="BesideProcessWideAttribute"/> classes (the smoke
/// runs, the publish, the lock tests), which go on beside them. xunit waits for every class, and the run ended with
/// seconds of one busy core after the smoke runs' seconds of waiting.
/// </summary>
public sealed class ProcessWideLastFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new Runner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    sealed class Runner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override async Task<RunSummary> RunTestCollectionsAsync(IMessageBus messageBus, CancellationTokenSource cancellation)
        {
            if (ExecutionOptions.DisableParallelizationOrDefault()) return await base.RunTestCollectionsAsync(messageBus, cancellation);

            var alone = new List<(ITestCollection collection, List<IXunitTestCase> cases)>();
            var beside = new List<(ITestCollection collection, List<IXunitTestCase> cases)>();
            var rest = new List<(ITestCollection collection, List<IXunitTestCase> cases)>();
            foreach (var (collection, cases) in OrderTestCollections())
            {
                if (RunsAlone(collection)) alone.Add((collection, cases));
                else if (cases.Any(c => c.TestMethod.TestClass.Class.ToRuntimeType()?.GetCustomAttribute<BesideProcessWideAttribute>() != null))
                    beside.Add((collection, cases));
                else rest.Add((collection, cases));
            }

            Task<RunSummary> Start((ITestCollection collection, List<IXunitTestCase> cases) c) =>
                Task.Run(() => RunTestCollectionAsync(messageBus, c.collection, c.cases, cancellation));

            var besideTasks = beside.Select(Start).ToList();
            var restTasks = rest.Select(Start).ToList();
            var summaries = new List<RunSummary>();
            foreach (var task in restTasks) summaries.Add(await task);
            foreach (var c in alone)
            {
                if (cancellation.IsCancellationRequested) break;
                summaries.Add(await Start(c));
            }
            foreach (var task in besideTasks) summaries.Add(await task);

            var total = new RunSummary();
            foreach (var s in summaries) total.Aggregate(s);
            return total;
        }

        static bool RunsAlone(ITestCollection collection) =>
            collection.CollectionDefinition?.GetCustomAttributes(typeof(CollectionDefinitionAttribute)).SingleOrDefault()
                ?.GetNamedArgument<bool>(nameof(CollectionDefinitionAttribute.DisableParallelization)) == true;
    }
}
