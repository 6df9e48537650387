using Xunit;

// One engine clock, one window, one log and one set of host services per process: every test class shares one
// collection and runs after the other, unless it names a collection of its own, [Collection(nameof(ItsClass))],
// because it touches none of those (pure code, or the built game run as a child process with folders of its own).
// Those run beside the shared collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
