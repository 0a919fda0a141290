// The log's sinks are process-wide; running tests one at a time keeps each test's captured lines its own.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
