/*
 * Takes a valid stored hand from HandJson, damages one part of it per theory row, and compares the
 * verdict and problem text with the expected pair. Judge turns the JSON object into text and reads
 * it back as a HandRecord, so every row passes through the record reader before the proof is
 * judged. The row "none" matches no case and leaves the hand intact.
 */
using System.Text.Json.Nodes;

/// <summary>A hand's stored proof held against what its record says the player saw, with the table's verifier.</summary>
public sealed class HandProofTests
{
    private static (HandVerdict, string) Judge(JsonObject hand) =>
        HandProof.Judge(HandRecord.Read(JReader.ReadOrAbsent(hand.ToJsonString()))!, new ShuffleCheckLog());

    [Theory]
    [InlineData("none", HandVerdict.VerifiedFromProof, "")]
    [InlineData("own cards", HandVerdict.Failed, "card 1 of 42 is not where the deck puts it")]
    [InlineData("seat order", HandVerdict.Failed, "the seeds do not follow the deal order")]
    [InlineData("server seed", HandVerdict.Failed, "the server seed does not match its commitment")]
    [InlineData("deck", HandVerdict.Failed, "the proof cannot be read")]
    [InlineData("no proof", HandVerdict.NoProof, "")]
    public void The_proof_must_match_the_commitment_the_seats_and_every_card_shown(string tamper, HandVerdict verdict, string problem)
    {
        var hand = HandJson.Hand("123456:1");
        switch (tamper)
        {
            case "own cards":
                var cards = hand["cards"]![0]!["cards"]!.AsArray();
                // Adding 1 modulo 52 keeps the number within 0 to 51 yet always changes it, for
                // example 51 becomes 0.
                cards[0] = ((int)cards[0]! + 1) % 52;
                break;
            case "seat order":
                // The seats are cloned because a JSON node that already has a parent cannot be put
                // into a second array.
                hand["seats"] = new JsonArray(hand["seats"]![1]!.DeepClone(), hand["seats"]![0]!.DeepClone());
                break;
            case "server seed":
                // 64 hex digits still spell 32 bytes, so the seed stays readable and the failure
                // comes from the commitment.
                hand["server_seed"] = new string('f', 64);
                break;
            case "deck":
                hand["deck"]!.AsArray().RemoveAt(51);
                break;
            case "no proof":
                foreach (var key in new[] { "commitment", "server_seed", "player_seeds", "deck" }) hand.Remove(key);
                break;
        }
        Assert.Equal((verdict, problem), Judge(hand));
    }
}
