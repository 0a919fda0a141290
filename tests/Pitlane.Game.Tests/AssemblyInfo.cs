// Remote configuration, readiness and the log's sinks are process-wide; one test at a time keeps each test's state its own.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
