// Placeholder until the first type lands here.
