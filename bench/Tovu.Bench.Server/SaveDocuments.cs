using System.Text;

namespace Tovu.Bench.Server;

/// <summary>Documents shaped like a real save store: about sixty flat keys of short numeric and text values.</summary>
public static class SaveDocuments
{
    public static string Sample(long seq)
    {
        var json = new StringBuilder("{");
        json.Append("\"_money\":\"").Append(1500 + seq).Append("\",\"_gems\":\"10\",\"_level\":\"").Append(seq % 200).Append('"');
        for (var i = 0; i < 56; i++)
            json.Append(",\"timer").Append(i).Append("\":\"2026-03-01 10:").Append(i % 60).Append(":00.").Append(seq % 1000).Append('"');
        json.Append(",\"LastSession\":\"2026-03-01T10:00:00\"}");
        return json.ToString();
    }
}
