// The framework keeps statics (module caches, the live root component): tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
