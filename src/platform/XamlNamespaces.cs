using Avalonia.Metadata;

// Scenes use the engine's elements as they use Avalonia's own, without a prefix.
[assembly: XmlnsDefinition("https://github.com/avaloniaui", "Quillnest.Platform.Engine")]
[assembly: XmlnsDefinition("https://github.com/avaloniaui", "Quillnest.Platform.Ui")]
