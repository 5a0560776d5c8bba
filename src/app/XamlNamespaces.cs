using Avalonia.Metadata;

// Scenes use the shared interface components without a prefix.
[assembly: XmlnsDefinition("https://github.com/avaloniaui", "Quillnest.UIComponents")]
