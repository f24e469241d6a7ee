// Test classes run side by side: the headless ones start processes of their own or touch no shared state. Tests that
// use the display (a window in this process or in a child) or the engine's process-wide state are in the
// InProcessWindow collection, which runs alone, after the rest.
