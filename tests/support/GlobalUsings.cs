global using Fields = System.Collections.Generic.Dictionary<string, object?>;
