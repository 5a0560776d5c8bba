global using Quillnest.Protocol;
global using FieldMap = System.Collections.Generic.Dictionary<string, object?>;
