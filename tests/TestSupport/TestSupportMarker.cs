/// <summary>Shared helpers for the test projects: headless engine, canned HTTP answers, temp folders.</summary>
public static class TestSupportMarker
{
}
