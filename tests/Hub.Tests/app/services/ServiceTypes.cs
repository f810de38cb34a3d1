using System.Reflection;

namespace Hub.Tests.App;

/// <summary>Finds the hub's service classes by name, whatever namespace their owners give them.</summary>
internal static class ServiceTypes
{
    static readonly Type[] HubTypes = typeof(SQLite).Assembly.GetTypes();

    public static Type? Find(string name) => HubTypes.SingleOrDefault(t => t.Name == name && !t.IsNested);

    public const BindingFlags Any = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
}

/// <summary>A check of one service's access point; skipped, saying so, while that service is not in the hub yet.</summary>
public sealed class ServiceFactAttribute : FactAttribute
{
    public ServiceFactAttribute(string typeName)
    {
        if (ServiceTypes.Find(typeName) == null)
            Skip = typeName + " is not in the hub yet; this check runs once it is";
    }
}
