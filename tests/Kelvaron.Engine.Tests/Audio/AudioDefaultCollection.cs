namespace Kelvaron.Engine.Tests.Audio;

// AudioSystem.Default is process-wide: the tests that install one run apart from each other.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioDefaultCollection
{
    public const string Name = "Default audio system";
}
