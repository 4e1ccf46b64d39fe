// The engine has one running world; tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
