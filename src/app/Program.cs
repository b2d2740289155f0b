// Returns exit code 0, which a calling shell reads as success.
return 0;
