using System.Text.RegularExpressions;

namespace CustomDataStruct;

public static partial class Helper
{
    public static void Startup() => CustomDataStructHelper.Instance.Startup();

    /// <summary>Empties every pool and cache of the data-structure helpers.</summary>
    public static void Cleanup()
    {
        BetterDelegate.Cleanup();
        BetterStringBuilder.Cleanup();
        ValueObject.Cleanup();
        ObjPoolBase.Cleanup();
    }

    /// <summary>"System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a..." becomes "System.Int32", nested names too.</summary>
    public static string HandleTypeFullName(string name) => AssemblyParts().Replace(name, "");

    [GeneratedRegex(@",\s*[^,\[\]]+,\s*Version=[^,\[\]]*,\s*Culture=[^,\[\]]*,\s*PublicKeyToken=[^,\[\]]*")]
    private static partial Regex AssemblyParts();
}
