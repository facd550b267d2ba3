using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Tessera.Online.Tests.Storage.Postgres.PostgresAwareFramework", "Tessera.Online.Tests")]

namespace Tessera.Online.Tests.Storage.Postgres;

/// <summary>
/// The standard test framework, except that the tests of a class marked [NeedsPostgres] are reported as
/// skipped (with the reason) when no PostgreSQL server is configured. It is done at discovery because the
/// store contract's tests are inherited [Fact]s, which cannot skip themselves.
/// </summary>
public sealed class PostgresAwareFramework(IMessageSink sink) : XunitTestFramework(sink)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Discoverer(IAssemblyInfo assembly, ISourceInformationProvider source, IMessageSink sink)
        : XunitTestFrameworkDiscoverer(assembly, source, sink)
    {
        protected override bool FindTestsForMethod(ITestMethod testMethod, bool includeSourceInformation, IMessageBus messageBus,
            ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            bool needs = testMethod.TestClass.Class.GetCustomAttributes(typeof(NeedsPostgresAttribute)).Any();
            bool isTest = testMethod.Method.GetCustomAttributes(typeof(FactAttribute)).Any();
            if (!needs || !isTest || TestPostgres.ConnectionString != null)
                return base.FindTestsForMethod(testMethod, includeSourceInformation, messageBus, discoveryOptions);
            var skipped = new XunitSkippedDataRowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(),
                discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, TestPostgres.SkipReason);
            return ReportDiscoveredTestCase(skipped, includeSourceInformation, messageBus);
        }
    }
}
