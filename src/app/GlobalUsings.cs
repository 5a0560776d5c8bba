global using Avalonia;
global using Avalonia.Controls;
global using Quillnest.Core;
global using Quillnest.Models;
global using Quillnest.Platform.Cloud;
global using Quillnest.Platform.Engine;
global using Quillnest.Platform.Ui;
global using Quillnest.Utilities;
global using Fields = System.Collections.Generic.Dictionary<string, object?>;
