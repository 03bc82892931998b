/*
 * Serves as one row of ProbeDatabase, which indexes it by id.
 */
namespace ZentryStrike.Platform.Tests.Fixtures;

[Serializable]
public sealed class ProbeEntry
{
    public string id = "";
    public int price;
    public GameObject? template;
}
