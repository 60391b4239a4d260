#!/usr/bin/env python3
"""Writes assets/catalogs/campaign_rewards.csv, the campaign level reward table (levels 1 to 4400).

Every level pays coins, rising slowly with the level; every 10th level pays double coins and a gem, every
50th a few more gems, every 25th a special bird piece, and every 20th (from level 15) pieces of one care bird,
the birds taking turns. Every 500th level is a milestone with a big extra. Run it from the repository root:

    python3 tools/campaign_rewards.py
"""
import csv
import os

LAST_LEVEL = 4400
CARE_BIRDS = 12  # ids 0 to 11 of the care-bird catalog


def row(level):
    coin = min(200, 20 + 10 * ((level - 1) // 100))
    gem = 0
    special = 0
    bird_id = 0
    bird_pieces = 0
    if level % 10 == 0:
        coin *= 2
        gem = 1
    if level % 50 == 0:
        gem = 3
    if level % 100 == 0:
        gem = 5
    if level % 25 == 0:
        special = 2 if level % 100 == 0 else 1
    if level % 20 == 15:
        bird_id = (level // 20) % CARE_BIRDS
        bird_pieces = 1 + (level >= 1000) + (level >= 3000)
    if level % 500 == 0:
        coin += 500
        gem += 10
        special += 3
    return [level, coin, gem, special, bird_id, bird_pieces]


def main():
    path = os.path.join(os.path.dirname(__file__), "..", "assets", "catalogs", "campaign_rewards.csv")
    with open(path, "w", newline="", encoding="utf-8") as f:
        out = csv.writer(f, lineterminator="\n")
        out.writerow(["Level", "Coin", "Gem", "Card Bird Unit", "ID Bird", "Bird Card"])
        for level in range(1, LAST_LEVEL + 1):
            out.writerow(row(level))
    print("wrote", os.path.normpath(path))


if __name__ == "__main__":
    main()
