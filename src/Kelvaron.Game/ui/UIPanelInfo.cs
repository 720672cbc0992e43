using System.Text.Json.Serialization;

namespace Kelvaron.Game;

/// <summary>One row of the panel table: a panel kind by its member name and the resource path of its template.</summary>
public sealed class UIPanelInfo
{
    /// <summary>Taken from <see cref="panelTypeString"/> after the row is read; the table's own value, if any, is not trusted.</summary>
    [JsonIgnore]
    public UIPanelType panelType;

    public string? panelTypeString;

    public string? path;
}
