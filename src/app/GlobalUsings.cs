global using Avalonia;
global using Avalonia.Controls;
global using Quillnest.Platform.Engine;
global using Quillnest.Platform.Ui;
