// Test classes run side by side: each test plays in worlds of its own, which keep every piece of session state.
// The real-window tests share one collection (RealWindowCollection), so one game window is open at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
