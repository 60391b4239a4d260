// The game's SDK keeps process-wide state and these tests set process environment variables: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
