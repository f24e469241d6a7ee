// The window tests open real windows on one display (in this process and in child processes); one at a time keeps
// them from competing for the display and the GL driver.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
